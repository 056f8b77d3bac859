/*
 * Turns the content server's arguments into a settings object and reports option mistakes as parse
 * errors. The constructor hangs the options, the publish subcommand and a cross-option check on
 * Root; parsing Root runs that check, and Read then collects the values. The program parses
 * through Root and replaces its action before invoking, while Parse does the parsing and reading
 * in one call and throws on errors.
 */
using System.CommandLine;
using Kirnavel.ContentServing;

namespace Kirnavel.ContentServer;

/// <summary>The content server program's command line: its options and help text, read into <see cref="ContentServerOptions"/>.</summary>
public sealed class ContentServerCommand
{
    private readonly Option<string> urls = new("--urls")
    {
        Description = "Addresses to listen on", HelpName = "URLS", DefaultValueFactory = _ => ContentServerHost.DEFAULT_URLS,
    };

    private readonly Option<string> contentDir = new("--content-dir")
    {
        Description = "Products folder to serve under /content/", HelpName = "DIR", DefaultValueFactory = _ => ContentServerHost.DEFAULT_CONTENT_DIR,
    };

    private readonly Option<string?> catalogue = new("--catalogue")
    {
        Description = "Catalogue to serve (default: catalogue.json beside the content folder, else built-in)", HelpName = "FILE",
    };

    private readonly Option<string?> publicOrigin = new("--public-origin")
    {
        Description = "Origin the catalogue's addresses point at (default: the first --urls address)", HelpName = "URL",
    };

    private readonly Option<string?> site = new("--site")
    {
        Description = "Serve a tree written by 'publish' instead of a products folder (its catalogue and its files, as they stand)", HelpName = "SITE",
    };

    public ContentServerCommand()
    {
        Root = new RootCommand("Serves the catalogue and the product files over HTTP.") { urls, contentDir, catalogue, publicOrigin, site };
        Root.Subcommands.Add(new PublishCommand().Command);

        // Serving is the program's own action (it sets it); with none the parser would demand a subcommand.
        Root.SetAction(_ => 0);
        Root.Validators.Add(r =>
        {
            // An option with a default has a result even when nobody typed it, marked Implicit,
            // and --content-dir is one. Testing for Implicit false counts only typed options, so
            // --site alone passes while --site with a typed --content-dir or --catalogue is an
            // error.
            if (r.GetResult(site) is { Implicit: false } && (r.GetResult(contentDir) is { Implicit: false } || r.GetResult(catalogue) is { Implicit: false }))
            {
                r.AddError("--site names the catalogue and the files already; leave out --content-dir and --catalogue.");
            }
        });
    }

    public RootCommand Root { get; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the bad option.</summary>
    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var command = new ContentServerCommand();
        var result = command.Root.Parse(args.ToArray());
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(string.Join(" ", result.Errors.Select(e => e.Message)));
        }

        return command.Read(result);
    }

    /// <summary>
    /// Values are looked up by this instance's option objects, so the result must come from its own
    /// Root and be free of errors.
    /// </summary>
    public ContentServerOptions Read(ParseResult result)
    {
        // With --site web, the files come from web/content and the catalogue from its fixed path
        // in that tree; otherwise the catalogue path stays null unless --catalogue was given.
        var tree = result.GetValue(site);
        return new()
        {
            Urls = result.GetValue(urls)!,
            ContentDir = tree != null ? Path.Combine(tree, "content") : result.GetValue(contentDir)!,
            CataloguePath = tree != null ? Path.Combine(tree, SitePublisher.CataloguePathInTree) : result.GetValue(catalogue),
            PublicOrigin = result.GetValue(publicOrigin),
        };
    }
}
