using System.Text.Json;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.TrackCli;

/// <summary>
/// Runs the tracker over footage and rates card art, for people debugging their cards.
///   track --dataset PATH.xml --source file:PATH [--intrinsics fx,fy,cx,cy]   one JSON line per frame
///   rate --dataset PATH.xml                                                 each target's stars
/// </summary>
public static class Program
{
    private const string Usage =
        "usage:\n  track --dataset PATH.xml --source file:PATH [--intrinsics fx,fy,cx,cy]\n  rate --dataset PATH.xml";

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
                "track" => Track(Require(options, "dataset"), Require(options, "source"), options.GetValueOrDefault("intrinsics")),
                "rate" => Rate(Require(options, "dataset")),
                _ => Fail($"unknown command '{args[0]}'\n{Usage}"),
            };
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or CameraSourceException)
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
        for (int index = 0; index < frames && source.Read(frame); index++)
        {
            var seen = tracker.Process(frame, source.Intrinsics, index / 30.0);
            output.WriteLine(JsonSerializer.Serialize(new
            {
                frame = index,
                targets = seen.Select(o => new
                {
                    name = o.Name,
                    status = o.Status.ToString(),
                    corners = o.Corners.Select(c => new[] { Math.Round(c.X, 2), Math.Round(c.Y, 2) }).ToArray(),
                }),
            }));
        }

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
