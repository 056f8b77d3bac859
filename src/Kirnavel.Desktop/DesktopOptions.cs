using System.Globalization;
using Kirnavel.App.Core;

namespace Kirnavel.Desktop;

/// <summary>The command-line settings of the desktop program; every one has a built-in default.</summary>
public sealed class DesktopOptions
{
    public string CatalogueHost { get; private set; } = AppSettings.DEFAULT_CATALOGUE_HOST;

    /// <summary>Whether --catalogue-host was given (then the embedded content server is not needed).</summary>
    public bool CatalogueHostGiven { get; private set; }

    public string StoreUrl { get; private set; } = AppSettings.DEFAULT_STORE_URL;

    public string? DataDir { get; private set; }

    /// <summary>Both gallery albums under this folder instead of the pictures and videos folders.</summary>
    public string? GalleryDir { get; private set; }

    public bool Headless { get; private set; }

    public double? ExitAfterSeconds { get; private set; }

    public string? ScriptPath { get; private set; }

    /// <summary>The file --stats writes the figures of every frame to, as CSV.</summary>
    public string? StatsPath { get; private set; }

    public string Camera { get; private set; } = "virtual";

    public bool EmbeddedServer { get; private set; } = true;

    public string ContentDir { get; private set; } = "content/build/products";

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    public bool ShowHelp { get; private set; }

    public AppSettings ToAppSettings() => new() { CatalogueHost = CatalogueHost, StoreUrl = StoreUrl };

    public const string USAGE = """
        Usage: Kirnavel.Desktop [options]
          --catalogue-host ORIGIN   catalogue server origin (default http://127.0.0.1:47810; a bare host means https)
          --store-url URL           the store page opened by Rate
          --data-dir DIR            user data folder (default $XDG_DATA_HOME/kirnavel)
          --gallery-dir DIR         photo and video albums under DIR (default: the XDG pictures and videos folders)
          --camera SOURCE           virtual (default), webcam:N or file:PATH
          --no-embedded-server      do not host the content server in-process
          --content-dir DIR         products folder the embedded server serves (default content/build/products)
          --window WxH              window size (default 1280x720)
          --headless                no window, silent audio, frames paced by the real clock
          --exit-after SECONDS      quit after this many seconds
          --script FILE             play a script of steps against the running app
          --stats FILE              write the figures of every frame to FILE (CSV)
          --help                    this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            switch (arg)
            {
                case "--catalogue-host":
                    o.CatalogueHost = Value();
                    o.CatalogueHostGiven = true;
                    break;
                case "--store-url":
                    o.StoreUrl = Value();
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--gallery-dir":
                    o.GalleryDir = Value();
                    break;
                case "--camera":
                    o.Camera = Value();
                    break;
                case "--no-embedded-server":
                    o.EmbeddedServer = false;
                    break;
                case "--content-dir":
                    o.ContentDir = Value();
                    break;
                case "--window":
                    var size = Value().Split('x', 'X');
                    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 320 || h < 240)
                    {
                        throw new ArgumentException("--window needs a size such as 1280x720 (at least 320x240).");
                    }

                    (o.WindowWidth, o.WindowHeight) = (w, h);
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--exit-after":
                    var text = Value();
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                    {
                        throw new ArgumentException($"--exit-after needs a positive number of seconds, not '{text}'.");
                    }

                    o.ExitAfterSeconds = seconds;
                    break;
                case "--script":
                    o.ScriptPath = Value();
                    break;
                case "--stats":
                    o.StatsPath = Value();
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{arg}'.");
            }
        }

        return o;
    }
}
