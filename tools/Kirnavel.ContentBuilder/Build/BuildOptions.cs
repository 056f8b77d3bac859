using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>Command-line options of the content builder; lists left null mean "all".</summary>
public sealed class BuildOptions
{
    public const string USAGE = """
        Usage: Kirnavel.ContentBuilder [options]
          --out DIR             output folder (default content/build)
          --products A,B        only these catalogue products (default all)
          --langs en,ru         interface languages of the content bundles (default all 18)
          --cards-langs en      cards languages of cards, sheets and datasets (default all 18)
          --espeak PATH         the espeak-ng program (default espeak-ng on the PATH)
          --jobs N              parallel steps (default: the number of processors)
          --force               rebuild even what is up to date
          --help                this text
        """;

    public string OutDir { get; set; } = "content/build";

    public IReadOnlyList<string>? Products { get; set; }

    public IReadOnlyList<string>? Langs { get; set; }

    public IReadOnlyList<string>? CardsLangs { get; set; }

    public string EspeakPath { get; set; } = Narrator.DEFAULT_EXECUTABLE;

    public int Jobs { get; set; } = Environment.ProcessorCount;

    public bool Force { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BuildOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            switch (arg)
            {
                case "--out":
                    o.OutDir = Value();
                    break;
                case "--products":
                    o.Products = List(Value());
                    break;
                case "--langs":
                    o.Langs = List(Value());
                    break;
                case "--cards-langs":
                    o.CardsLangs = List(Value());
                    break;
                case "--espeak":
                    o.EspeakPath = Value();
                    break;
                case "--jobs":
                    o.Jobs = int.TryParse(Value(), out var jobs) && jobs > 0 ? jobs : throw new ArgumentException("--jobs needs a positive number.");
                    break;
                case "--force":
                    o.Force = true;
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

    private static string[] List(string value) =>
        value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
