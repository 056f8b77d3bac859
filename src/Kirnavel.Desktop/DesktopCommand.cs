/*
 * Turns command-line arguments into a `DesktopOptions`. The option fields are both the definitions
 * the parser matches and the keys `Read` uses to fetch values, so a `ParseResult` has to come from
 * the `Root` of the same instance. `Parse` does the whole trip: build a command, parse, throw if
 * there are errors, then `Read`. Size texts pass through `Size` twice, once in a validator to
 * report bad input and again in `Read` to get the numbers.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kirnavel.App.Core;

namespace Kirnavel.Desktop;

/// <summary>The desktop program's command line: its options, help text and checks, read into <see cref="DesktopOptions"/>.</summary>
public sealed class DesktopCommand
{
    private readonly Option<string> catalogueHost = new("--catalogue-host")
    {
        Description = "Catalogue server origin; a bare host name means https", HelpName = "ORIGIN",
        DefaultValueFactory = _ => AppSettings.DEFAULT_CATALOGUE_HOST,
    };

    private readonly Option<string> storeUrl = new("--store-url")
    {
        Description = "The store page the Rate button opens", HelpName = "URL", DefaultValueFactory = _ => AppSettings.DEFAULT_STORE_URL,
    };

    /// <summary>
    /// With no default factory, an omitted option reads as null, which leaves the choice of folder
    /// to the code that uses it.
    /// </summary>
    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "User data, downloaded products, the log (default $XDG_DATA_HOME/kirnavel)", HelpName = "DIR",
    };

    private readonly Option<string?> galleryDir = new("--gallery-dir")
    {
        Description = "Puts both gallery albums (DIR/KIRNAVEL) under one folder (default: the XDG pictures and videos folders)", HelpName = "DIR",
    };

    /// <summary>
    /// The text is not checked here. `DesktopSession` creates the source from it and, on a
    /// `CameraSourceException`, carries on without recognition.
    /// </summary>
    private readonly Option<string> camera = new("--camera")
    {
        Description = "virtual, webcam:N or file:PATH", HelpName = "SOURCE", DefaultValueFactory = _ => "virtual",
    };

    private readonly Option<string?> cameraSize = new("--camera-size")
    {
        Description = "Webcam picture size to ask for (default: the best it offers up to 1920x1080)", HelpName = "WxH",
    };

    private readonly Option<bool> noEmbeddedServer = new("--no-embedded-server") { Description = "Do not host the content server in-process" };

    private readonly Option<string> contentDir = new("--content-dir")
    {
        Description = "The products the embedded server serves", HelpName = "DIR", DefaultValueFactory = _ => DesktopOptions.DefaultContentDir,
    };

    private readonly Option<string?> myCards = new("--my-cards")
    {
        Description = "The folder of drawings and photos that become the My cards set (default: my-cards in the data folder)", HelpName = "DIR",
    };

    /// <summary>
    /// The default has to satisfy `Size` as well, because `Read` unwraps its result without a null
    /// check.
    /// </summary>
    private readonly Option<string> window = new("--window")
    {
        Description = "Window size (at least 320x240)", HelpName = "WxH", DefaultValueFactory = _ => "1280x720",
    };

    private readonly Option<bool> headless = new("--headless") { Description = "No window, silent audio, frames paced by the real clock" };

    private readonly Option<double?> exitAfter = new("--exit-after")
    {
        Description = "Quit after this many seconds", HelpName = "SECONDS", CustomParser = ParseSeconds,
    };

    private readonly Option<string?> script = new("--script") { Description = "Play a script of steps against the running app", HelpName = "FILE" };

    private readonly Option<string?> stats = new("--stats") { Description = "Write the figures of every frame to FILE (CSV)", HelpName = "FILE" };

    public DesktopCommand()
    {
        window.Validators.Add(r =>
        {
            if (Size(r.GetValueOrDefault<string>() ?? "") == null)
            {
                r.AddError("--window needs a size such as 1280x720 (at least 320x240).");
            }
        });
        // Null means the option was omitted and is accepted; only a given text is checked, against
        // the smaller 160x120 minimum.
        cameraSize.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && Size(text, 160, 120) == null)
            {
                r.AddError("--camera-size needs a size such as 1280x720 (at least 160x120).");
            }
        });
        // An option is recognised only if listed here, so a new one needs a field, an entry in
        // this list and a line in `Read`.
        Root = new RootCommand("Kirnavel: the picture cards come alive on the desk.")
        {
            catalogueHost, storeUrl, dataDir, galleryDir, camera, cameraSize, noEmbeddedServer, contentDir, myCards, window, headless, exitAfter, script, stats,
        };
        // `RootCommand` adds the version option itself; `Single` throws if there is not exactly
        // one.
        Root.Options.OfType<VersionOption>().Single().Action = new VersionAction();
    }

    public RootCommand Root { get; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the bad option.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var command = new DesktopCommand();
        var result = command.Root.Parse(args.ToArray());
        // Parse errors are collected rather than thrown, so this check must come before `Read`,
        // which relies on a valid window size.
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(string.Join(" ", result.Errors.Select(e => e.Message)));
        }

        return command.Read(result);
    }

    /// <summary>
    /// Call only with a result that has no errors: a bad window size makes `Size` return null, and
    /// `.Value` then throws.
    /// </summary>
    public DesktopOptions Read(ParseResult result)
    {
        var (width, height) = Size(result.GetValue(window)!)!.Value;
        // `Implicit` is false only when the user typed the option, so naming the default host
        // explicitly still counts as given and turns the embedded server off.
        return new DesktopOptions
        {
            CatalogueHost = result.GetValue(catalogueHost)!,
            CatalogueHostGiven = result.GetResult(catalogueHost) is { Implicit: false },
            StoreUrl = result.GetValue(storeUrl)!,
            DataDir = result.GetValue(dataDir),
            GalleryDir = result.GetValue(galleryDir),
            Camera = result.GetValue(camera)!,
            CameraSize = result.GetValue(cameraSize) is { } size ? Size(size, 160, 120) : null,
            EmbeddedServer = !result.GetValue(noEmbeddedServer),
            ContentDir = result.GetValue(contentDir)!,
            MyCardsDir = result.GetValue(myCards),
            WindowWidth = width,
            WindowHeight = height,
            Headless = result.GetValue(headless),
            ExitAfterSeconds = result.GetValue(exitAfter),
            ScriptPath = result.GetValue(script),
            StatsPath = result.GetValue(stats),
        };
    }

    /// <summary>
    /// Returns null unless the text is two integers around one x, each from its minimum up to 8192:
    /// "1280X720" gives (1280, 720), while "1280x", "1x2x3" and "9000x720" give null.
    /// </summary>
    private static (int Width, int Height)? Size(string text, int minWidth = 320, int minHeight = 240)
    {
        var size = text.Split('x', 'X');
        return size.Length == 2 && int.TryParse(size[0], out var w) && int.TryParse(size[1], out var h) && w >= minWidth && h >= minHeight
            && w <= 8192 && h <= 8192 ? (w, h) : null;
    }

    private static double? ParseSeconds(ArgumentResult result)
    {
        var text = Token(result);
        // The invariant culture makes "2.5" mean the same under every locale, and "1,5" is refused
        // because `Float` allows no thousands separators. Zero, negatives and NaN fail the
        // comparison.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
        {
            return seconds;
        }

        result.AddError($"--exit-after needs a positive number of seconds, not '{text}'.");
        // The added error makes `Parse` throw, so this null is not mistaken for an omitted time
        // limit.
        return null;
    }

    /// <summary>
    /// Any count other than one yields an empty text, which `ParseSeconds` then rejects as not a
    /// number.
    /// </summary>
    private static string Token(SymbolResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
}
