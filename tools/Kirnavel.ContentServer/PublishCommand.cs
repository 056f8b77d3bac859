/*
 * Defines the publish subcommand and runs it: the option values go to SitePublisher.Publish, and
 * the report it returns decides the message and the exit code. The constructor ties Run to the
 * command as its action, so it runs when a parsed command line naming publish is invoked.
 */
using System.CommandLine;
using Kirnavel.ContentServing;

namespace Kirnavel.ContentServer;

/// <summary>"publish": writes the catalogue and the product files as a static tree for a web server, CDN or object store.</summary>
public sealed class PublishCommand
{
    private readonly Option<string> contentDir = new("--content-dir")
    {
        Description = "Products folder to publish", HelpName = "DIR", DefaultValueFactory = _ => ContentServerHost.DEFAULT_CONTENT_DIR,
    };

    private readonly Option<string?> catalogue = new("--catalogue")
    {
        Description = "Catalogue to publish (default: catalogue.json beside the content folder, else built-in)", HelpName = "FILE",
    };

    private readonly Option<string> publicOrigin = new("--public-origin")
    {
        Description = "Origin the tree will be served from; the catalogue's addresses point there", HelpName = "URL", Required = true,
    };

    private readonly Option<string> outDir = new("--out") { Description = "Folder to write the tree into", HelpName = "SITE", Required = true };

    public PublishCommand()
    {
        Command = new Command("publish", "Writes the catalogue and every file it names as a static tree (v2/products/get and content/).")
        {
            contentDir, catalogue, publicOrigin, outDir,
        };
        Command.SetAction(Run);
    }

    public Command Command { get; }

    /// <summary>
    /// Exit code 0 means at least one file was published, 1 that the call finished with a count of
    /// zero, and 2 that one of the listed exceptions ended it; other exceptions leave this method.
    /// </summary>
    private int Run(ParseResult result)
    {
        try
        {
            // The parser rejects a line lacking --public-origin or --out, so both have values
            // here; --catalogue may be absent, and its null is passed on.
            var report = SitePublisher.Publish(result.GetValue(contentDir)!, result.GetValue(catalogue), result.GetValue(publicOrigin)!, result.GetValue(outDir)!);
            Console.WriteLine($"Published {report.Files} files into {result.GetValue(outDir)}; the catalogue is {report.CataloguePath}.");
            return report.Files > 0 ? 0 : 1;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }
}
