using System.Text.Json;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.TrackCli;

/// <summary>
/// Makes datasets from one's own pictures, runs the tracker over footage and rates card art.
///   make --images DIR --width-cm W --out PATH.xml                            one target per picture
///   track --dataset PATH.xml --source file:PATH [--intrinsics fx,fy,cx,cy]   one JSON line per frame
///   rate --dataset PATH.xml                                                 each target's stars
/// </summary>
public static class Program
{
    private const string Usage =
        "usage:\n  make --images DIR --width-cm W --out PATH.xml\n  track --dataset PATH.xml --source file:PATH [--intrinsics fx,fy,cx,cy]\n  rate --dataset PATH.xml";

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length == 0)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            var options = ParseOptions(args.Skip(1).ToArray());
            return args[0] switch
            {
                "make" => Make(Require(options, "images"), Require(options, "width-cm"), Require(options, "out")),
                "track" => Track(Require(options, "dataset"), Require(options, "source"), options.GetValueOrDefault("intrinsics")),
                "rate" => Rate(Require(options, "dataset")),
                _ => Fail($"unknown command '{args[0]}'\n{Usage}"),
            };
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or CameraSourceException or IOException or UnauthorizedAccessException)
        {
            return Fail(ex.Message);
        }
    }

    private static int Track(string datasetPath, string sourceValue, string? intrinsicsText)
    {
        var targets = Load(datasetPath);
        if (!sourceValue.StartsWith("file:", StringComparison.Ordinal))
        {
            return Fail("--source must be file:PATH (a video file or a folder of pictures)");
        }

        using var probe = new FileSource(sourceValue["file:".Length..]);
        CameraIntrinsics? intrinsics = intrinsicsText == null
            ? null
            : CameraIntrinsics.Parse(intrinsicsText, probe.FrameSize.Width, probe.FrameSize.Height);
        using var source = new FileSource(sourceValue["file:".Length..], intrinsics);
        Cv2.SetNumThreads(1);
        using var tracker = new ImageTracker();
        tracker.SetTargets(targets);
        using var frame = new Mat();
        int frames = source.FrameCount;
        var output = Console.Out;
        var times = new List<double>();
        for (int index = 0; index < frames && source.Read(frame); index++)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var seen = tracker.Process(frame, source.Intrinsics, index / 30.0);
            double ms = clock.Elapsed.TotalMilliseconds;
            times.Add(ms);
            output.WriteLine(JsonSerializer.Serialize(new
            {
                frame = index,
                ms = Math.Round(ms, 2),
                targets = seen.Select(o => new
                {
                    name = o.Name,
                    status = o.Status.ToString(),
                    corners = o.Corners.Select(c => new[] { Math.Round(c.X, 2), Math.Round(c.Y, 2) }).ToArray(),
                    // Reference pixels to frame pixels, row by row; the reference is the art scaled to referenceSize.
                    homography = o.Homography.Select(v => Math.Round(v, 6)).ToArray(),
                    referenceSize = new[] { o.ReferenceWidth, o.ReferenceHeight },
                }),
            }));
        }

        if (times.Count > 0)
        {
            times.Sort();
            Console.Error.WriteLine($"{times.Count} frames, median {times[times.Count / 2]:0.0} ms, slowest {times[^1]:0.0} ms a frame");
        }

        return 0;
    }

    private static int Make(string folder, string widthText, string outPath)
    {
        if (!float.TryParse(widthText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var widthCm)
            || !(widthCm > 0) || float.IsInfinity(widthCm))
        {
            return Fail($"--width-cm must be a positive number of centimetres, got '{widthText}'");
        }

        if (!outPath.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
        {
            return Fail($"--out must name an .xml file (the .dat is written beside it), got '{outPath}'");
        }

        if (!Directory.Exists(folder))
        {
            return Fail($"--images: '{folder}' is not a folder");
        }

        var result = DataSetMaker.Make(folder, widthCm / 100f, Path.GetFullPath(outPath));
        foreach (var t in result.Targets)
        {
            Console.WriteLine($"{t.Name}: {t.WidthMetres * 100:0.#} x {t.HeightMetres * 100:0.#} cm, {t.Rating.StrongFeatures} features, "
                              + $"{new string('*', t.Rating.Stars)}{new string('.', 5 - t.Rating.Stars)} ({t.Rating.Stars} stars)");
            if (t.Rating.Stars < 3)
            {
                Console.Error.WriteLine($"warning: '{t.Name}' rates below 3 stars and may track poorly");
            }
        }

        foreach (var s in result.Skipped)
        {
            Console.Error.WriteLine($"left out {Path.GetFileName(s.File)}: {s.Reason}");
        }

        if (result.Targets.Count == 0)
        {
            return Fail($"no usable pictures in '{folder}'; nothing was written");
        }

        Console.WriteLine($"wrote {Path.GetFullPath(outPath)} and {Path.ChangeExtension(Path.GetFullPath(outPath), ".dat")} ({result.Targets.Count} targets)");
        return 0;
    }

    private static int Rate(string datasetPath)
    {
        foreach (var target in Load(datasetPath))
        {
            var rating = TargetRater.Rate(target);
            Console.WriteLine(rating.ToString());
            if (rating.Stars < 3)
            {
                Console.Error.WriteLine($"warning: '{rating.Name}' rates below 3 stars and may track poorly");
            }
        }

        return 0;
    }

    private static IReadOnlyList<ImageTarget> Load(string datasetPath)
    {
        var full = Path.GetFullPath(datasetPath);
        return DataSetReader.TryRead(full, out var error) ?? throw new ArgumentException($"cannot load dataset '{full}': {error}");
    }

    private static Dictionary<string, string> ParseOptions(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new ArgumentException($"expected --name value, got '{args[i]}'\n{Usage}");
            }

            options[args[i][2..]] = args[++i];
        }

        return options;
    }

    private static string Require(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var value) ? value : throw new ArgumentException($"--{name} is required\n{Usage}");

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 2;
    }
}
