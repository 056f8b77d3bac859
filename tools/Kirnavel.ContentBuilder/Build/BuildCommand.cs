/*
 * Defines the command-line options and turns a parse result into the BuildOptions that
 * ContentBuildRunner.Run takes. Parse is the one-call path: it builds a command, parses the
 * arguments, throws if there are errors and otherwise calls Read. A caller that works with Root
 * itself must give Read a result parsed by the same instance's Root, since values are looked up by
 * option object. Product and language names are only split here; the runner checks them against
 * the catalogue and the known codes.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>The content builder's command line: its options, help text and checks, read into <see cref="BuildOptions"/>.</summary>
public sealed class BuildCommand
{
    /// <summary>
    /// A relative folder such as this default is resolved against the current directory, when
    /// BuildContext and StampStore call Path.GetFullPath.
    /// </summary>
    private readonly Option<string> outDir = new("--out")
    {
        Description = "Output folder", HelpName = "DIR", DefaultValueFactory = _ => "content/build",
    };

    private readonly Option<string?> products = new("--products") { Description = "Only these catalogue products, comma-separated (default all)", HelpName = "A,B" };

    private readonly Option<string?> langs = new("--langs") { Description = "Interface languages of the content bundles (default all 18)", HelpName = "en,ru" };

    private readonly Option<string?> cardsLangs = new("--cards-langs") { Description = "Cards languages of cards, sheets and datasets (default all 18)", HelpName = "en" };

    private readonly Option<string> espeak = new("--espeak")
    {
        Description = "The espeak-ng program", HelpName = "PATH", DefaultValueFactory = _ => Narrator.DEFAULT_EXECUTABLE,
    };

    private readonly Option<int> jobs = new("--jobs")
    {
        Description = "Parallel steps", HelpName = "N", DefaultValueFactory = _ => Environment.ProcessorCount, CustomParser = ParseJobs,
    };

    private readonly Option<bool> force = new("--force") { Description = "Rebuild even what is up to date" };

    public BuildCommand()
    {
        Root = new RootCommand("Builds the sample products: card art, printable sheets, target datasets and content bundles.")
        {
            outDir, products, langs, cardsLangs, espeak, jobs, force,
        };
    }

    public RootCommand Root { get; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the bad option.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        var command = new BuildCommand();
        var result = command.Root.Parse(args.ToArray());
        if (result.Errors.Count > 0)
        {
            // The messages of all the errors are joined, so one run shows every bad option.
            throw new ArgumentException(string.Join(" ", result.Errors.Select(e => e.Message)));
        }

        return command.Read(result);
    }

    public BuildOptions Read(ParseResult result) => new()
    {
        OutDir = result.GetValue(outDir)!,
        Products = List(result.GetValue(products)),
        Langs = List(result.GetValue(langs)),
        CardsLangs = List(result.GetValue(cardsLangs)),
        EspeakPath = result.GetValue(espeak)!,
        Jobs = result.GetValue(jobs),
        Force = result.GetValue(force),
    };

    // Parsed here rather than checked after: a value that is no number at all must be refused by name too.
    private static int ParseJobs(ArgumentResult result)
    {
        // Anything but exactly one token becomes an empty text, which fails the number test below
        // and so gets the same error.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var jobs) && jobs > 0)
        {
            return jobs;
        }

        result.AddError($"--jobs needs a positive number, not '{text}'.");
        // Only fills the return value: the error just added makes Parse throw before Read can use
        // it.
        return 0;
    }

    /// <summary>
    /// Null stays null, which the runner takes as "all". "A, B,," gives A and B, while "," gives an
    /// empty list, which selects nothing.
    /// </summary>
    private static string[]? List(string? value) =>
        value?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
