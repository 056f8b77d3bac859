using Kirnavel.ContentServing;

namespace Kirnavel.ContentServer;

/// <summary>Command-line options of the content server program.</summary>
public sealed class ContentServerOptions
{
    public const string USAGE = """
        Usage: Kirnavel.ContentServer [options]
          --urls URLS          addresses to listen on (default http://127.0.0.1:47810)
          --content-dir DIR    products folder to serve under /content/ (default content/build/products)
          --catalogue FILE     catalogue to serve (default: catalogue.json beside the content folder, else built-in)
          --public-origin URL  origin the catalogue's addresses point at (default: the first --urls address)
          --help               this text
        """;

    public string Urls { get; private set; } = ContentServerHost.DEFAULT_URLS;

    public string ContentDir { get; private set; } = ContentServerHost.DEFAULT_CONTENT_DIR;

    public string? CataloguePath { get; private set; }

    public string? PublicOrigin { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ContentServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            switch (arg)
            {
                case "--urls":
                    o.Urls = Value();
                    break;
                case "--content-dir":
                    o.ContentDir = Value();
                    break;
                case "--catalogue":
                    o.CataloguePath = Value();
                    break;
                case "--public-origin":
                    o.PublicOrigin = Value();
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
