/*
 * Builds, tests and rates image-target datasets from the command line. Main parses the arguments,
 * stops with exit code 2 on a parse error, and otherwise invokes the chosen subcommand, whose
 * action runs Make, Track or Rate inside Guarded. Track and Rate both get their targets through
 * Load, while Make writes a new dataset through DataSetMaker. Results go to stdout, and warnings,
 * errors and the timing summary to stderr, so the output can be piped on its own.
 */
using System.CommandLine;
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
    public static int Main(string[] args)
    {
        var parsed = Commands().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine("error: " + error.Message);
            }

            Console.Error.WriteLine("See --help for the commands and their options.");
            return 2;
        }

        return parsed.Invoke();
    }

    /// <summary>
    /// The root gets no action of its own, so a run that names no subcommand is a parse error. Each
    /// action reads its values through the same option objects that were added to its command.
    /// </summary>
    private static RootCommand Commands()
    {
        var images = Required<string>("--images", "DIR", "Folder of PNG or JPEG pictures, one card each; the file name is the card's name");
        var widthCm = Required<string>("--width-cm", "W", "Width of the printed cards in centimetres");
        var outPath = Required<string>("--out", "PATH.xml", "The dataset to write (the .dat goes beside it)");
        var make = new Command("make", "Makes a dataset from a folder of pictures") { images, widthCm, outPath };
        make.SetAction(r => Guarded(() => Make(r.GetValue(images)!, r.GetValue(widthCm)!, r.GetValue(outPath)!)));

        var dataset = Required<string>("--dataset", "PATH.xml", "The dataset to load (its .dat beside it)");
        var source = Required<string>("--source", "file:PATH", "A video file or a folder of pictures");
        var intrinsics = new Option<string?>("--intrinsics") { HelpName = "fx,fy,cx,cy", Description = "The lens, in pixels, for a correct 3D pose" };
        var track = new Command("track", "Runs the tracker over footage: one JSON line a frame, the median time a frame at the end")
        {
            dataset, source, intrinsics,
        };
        track.SetAction(r => Guarded(() => Track(r.GetValue(dataset)!, r.GetValue(source)!, r.GetValue(intrinsics))));

        var rateDataset = Required<string>("--dataset", "PATH.xml", "The dataset to rate");
        var rate = new Command("rate", "Prints each card's rating (0 to 5 stars)") { rateDataset };
        rate.SetAction(r => Guarded(() => Rate(r.GetValue(rateDataset)!)));

        return new RootCommand("Makes target datasets from pictures, runs the tracker over footage and rates cards.") { make, track, rate };
    }

    /// <summary>
    /// A missing required option is a parse error, which Main reports before an action runs; that
    /// is why the actions can read these values with a null-forgiving mark.
    /// </summary>
    private static Option<T> Required<T>(string name, string helpName, string description) =>
        new(name) { Required = true, HelpName = helpName, Description = description };

    /// <summary>
    /// Turns the expected failures, such as bad input or unreadable files, into one error line and
    /// exit code 2. Exceptions of other types pass through, so a new kind of expected failure has
    /// to be added to the filter.
    /// </summary>
    private static int Guarded(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or CameraSourceException or IOException or UnauthorizedAccessException)
        {
            return Fail(ex.Message);
        }
    }

    private static int Track(string datasetPath, string sourceValue, string? intrinsicsText)
    {
        var targets = Load(datasetPath);
        // The prefix is matched by exact case and then cut off: file:clip.mp4 opens clip.mp4,
        // while FILE:clip.mp4 is refused.
        if (!sourceValue.StartsWith("file:", StringComparison.Ordinal))
        {
            return Fail("--source must be file:PATH (a video file or a folder of pictures)");
        }

        // Parsing the intrinsics needs the frame size, which is known only once the footage is
        // open. So the footage is opened once to learn its size and again with the parsed lens, or
        // with null when none was given.
        using var probe = new FileSource(sourceValue["file:".Length..]);
        CameraIntrinsics? intrinsics = intrinsicsText == null
            ? null
            : CameraIntrinsics.Parse(intrinsicsText, probe.FrameSize.Width, probe.FrameSize.Height);
        using var source = new FileSource(sourceValue["file:".Length..], intrinsics);
        // Limits OpenCV to one thread, so the times printed below are for single-threaded OpenCV
        // work.
        Cv2.SetNumThreads(1);
        using var tracker = new ImageTracker();
        tracker.SetTargets(targets);
        int frames = source.FrameCount;
        var output = Console.Out;
        var times = new List<double>();
        for (int index = 0; index < frames; index++)
        {
            // The time asked for is the index over 30, whatever the footage's own rate: index 45
            // asks for 1.5. A null frame ends the run early, and the summary then covers the
            // frames processed so far.
            using var frame = source.Read(index / 30.0);
            if (frame == null)
            {
                break;
            }

            // The clock covers the tracker's work only; reading the frame comes before it and
            // writing the JSON after.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var seen = tracker.Process(frame.Pixels, frame.Intrinsics, frame.Time);
            double ms = clock.Elapsed.TotalMilliseconds;
            times.Add(ms);
            // The property names of this anonymous object become the JSON keys, so renaming one
            // changes the output for whoever reads it.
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
            // Sorting puts the median in the middle and the slowest last. With an even count the
            // upper middle is taken: of 4 times, index 2, the third smallest.
            times.Sort();
            Console.Error.WriteLine($"{times.Count} frames, median {times[times.Count / 2]:0.0} ms, slowest {times[^1]:0.0} ms a frame");
        }

        return 0;
    }

    private static int Make(string folder, string widthText, string outPath)
    {
        // The invariant culture makes 8.5 parse alike on every machine, and 8,5 is refused. The
        // negated comparison also catches NaN, which a plain test for zero or less would let
        // through; infinity needs its own test.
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

        // The maker takes metres: a width of 8.5 cm is passed as 0.085.
        var result = DataSetMaker.Make(folder, widthCm / 100f, Path.GetFullPath(outPath));
        foreach (var t in result.Targets)
        {
            // Three stars print as ***.. in a bar of five. This needs a rating from 0 to 5,
            // because a negative repeat count throws.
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

        // Tested after the skipped files are listed, so the user sees each reason before the
        // failure.
        if (result.Targets.Count == 0)
        {
            return Fail($"no usable pictures in '{folder}'; nothing was written");
        }

        Console.WriteLine($"wrote {Path.GetFullPath(outPath)} and {Path.ChangeExtension(Path.GetFullPath(outPath), ".dat")} ({result.Targets.Count} targets)");
        return 0;
    }

    /// <summary>
    /// A low rating only adds a warning on stderr; the exit code stays 0, so a script has to read
    /// the output to notice a weak card.
    /// </summary>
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

    /// <summary>
    /// A failed read gives null with an error text, which becomes an ArgumentException that Guarded
    /// reports with exit code 2. The message shows the full path, so a wrong working directory is
    /// easy to spot.
    /// </summary>
    private static IReadOnlyList<ImageTarget> Load(string datasetPath)
    {
        var full = Path.GetFullPath(datasetPath);
        return DataSetReader.TryRead(full, out var error) ?? throw new ArgumentException($"cannot load dataset '{full}': {error}");
    }

    /// <summary>
    /// Returns the exit code so that a caller can print the message and leave in one return
    /// statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 2;
    }
}
