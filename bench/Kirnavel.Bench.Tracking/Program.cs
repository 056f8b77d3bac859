using System.Diagnostics;
using Kirnavel.Bench.Tracking;
using OpenCvSharp;

// Tracker benchmarks: cost per frame, recognition over generated views, pose jitter, and every goal side by side with
// the plain OpenCV pipeline on real photographs. Run with
//   dotnet run -c Release --project bench/Kirnavel.Bench.Tracking [cost|recognition|jitter|goals] [--write]
// `photos` prints the real-photograph table alone (--no-plain skips the plain pipeline), `samples` writes a few of its
// views as PNGs to look at, `profile` the time of each detection stage (--built: on the sample products' own cards).
// `hd` prints cards held close to an HD webcam beside plain ORB and SIFT (--samples DIR writes some of its frames),
// `scale` re-detection with 12, 100 and 1000 targets beside plain brute force and FLANN-LSH, `overlap` the animal
// cards lying on each other as the app's desk lays them out, `flow` tracking frames beside plain LK flow (also in `cost`).
// --write puts the figures into RESULTS.md beside this project.
var which = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
var all = which.Count == 0;
Cv2.SetNumThreads(1);
var clock = Stopwatch.StartNew();
// --dataset PATH.xml measures recognition and jitter on a product's own cards instead of the generated set.
int datasetArg = Array.IndexOf(args, "--dataset");
// With --rewrite its cards are written again by this build's dataset writer first.
var set = datasetArg >= 0 && datasetArg + 1 < args.Length ? BenchSet.Load(args[datasetArg + 1], args.Contains("--rewrite")) : BenchSet.Create(withPages: true);
which.Remove(datasetArg >= 0 && datasetArg + 1 < args.Length ? args[datasetArg + 1] : "");
all = which.Count == 0;
var report = new List<string>
{
    "# Tracker benchmark results",
    "",
    $"Measured {DateTime.UtcNow:yyyy-MM-dd} on {Environment.ProcessorCount} cores ({System.Runtime.InteropServices.RuntimeInformation.OSDescription}), "
    + "OpenCV single-threaded (the tracker spreads cards over cores), 640x480 frames of the virtual desk, datasets of 12 targets "
    + "(10 x 14 cm): 12 picture cards, or 9 picture cards and 3 colouring pages (mixed; pages are matched on their line map, "
    + "so a mixed set prepares and searches the frame twice). Other work shared the machine during the run (load average "
    + $"{File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the start), so wall times are pessimistic: CPU times (the process's, over all cores) are given beside them where it matters, and "
    + "every time is a median. Recognition and jitter use the mixed set. The real-photograph views print twelve of scikit-image's "
    + "sample photographs (from its Debian package, unpacked by scripts/photos.sh) 12 cm wide as cards made with `TrackCli make`, "
    + "and look at them through lenses of 45° to 90° while the tracker is told 60°; the 100-target dataset is those twelve, the "
    + "virtual desk's twelve picture cards and 76 more generated cards, also made with `make`.",
    "",
};

if (which.Contains("samples"))
{
    // Pictures of a few generated real-photograph views, to look at.
    var photos = RealPhotos.Folder()!;
    var photoSet = RealPhotos.TwelvePhotos(photos);
    PhotoSamples.Write(photos, photoSet, Path.Combine(Path.GetTempPath(), "kirnavel-photo-samples"));
    return;
}

if (which.Contains("profile"))
{
    // `profile --built 1000`: the products' cards filled up to that many targets.
    int builtCount = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).DefaultIfEmpty(12).First();
    var loading = Stopwatch.StartNew();
    var pictures = args.Contains("--built") ? BuiltCards.Set(BuiltCards.Paint(), builtCount) : datasetArg >= 0 ? set : BenchSet.Create(withPages: false);
    Console.WriteLine($"loaded in {loading.Elapsed.TotalSeconds:0.0} s; {pictures.Targets.Sum(t => t.FeatureCount)} descriptors in "
        + $"{pictures.Targets.Select(t => t.Vocabulary).Distinct().Sum(v => v?.WordCount ?? 0)} words");
    Console.WriteLine("shared: " + string.Join(" ", pictures.Targets.Take(40).Select(t => $"{t.Shared.Count(x => x) * 100 / Math.Max(1, t.FeatureCount)}%")));
    Profile.Run(pictures, 4, 52);
    Profile.Run(pictures, 8, 62);
    return;
}

if (which.Contains("scale"))
{
    // Re-detection as the targets grow to a thousand: this tracker beside plain brute force and FLANN-LSH.
    // `scale 1000` measures that many targets only; `--why` says why cards in view were missed, with 4 and 8 cards.
    var counts = args.Skip(1).Where(a => int.TryParse(a, out _)).Select(int.Parse).ToList();
    if (args.Contains("--why"))
    {
        // Why cards in view were missed: their votes, their matches, and which stage lost them.
        var built = BuiltCards.Paint();
        foreach (int n in counts.Count > 0 ? counts : new List<int> { 12, 1000 })
        {
            var scaleSet = BuiltCards.Set(built, n);
            ScaleMisses.Run(scaleSet, 4, 52, ScaleBench.Places, 25);
            ScaleMisses.Run(scaleSet, 8, 62, ScaleBench.Places, 25);
        }

        return;
    }

    foreach (var line in ScaleBench.Run(counts.Count > 0 ? counts : null, withPlain: !args.Contains("--no-plain")))
    {
        Console.WriteLine(line);
    }

    return;
}

if (which.Contains("trace"))
{
    // `trace 12 4`: the scale benchmark's searches of that many targets and cards one by one, three rounds.
    var numbers = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToList();
    SearchTrace.Run(numbers.ElementAtOrDefault(0) is > 0 and var t ? t : 12, numbers.ElementAtOrDefault(1) is > 0 and var c ? c : 4, 3);
    return;
}

if (which.Contains("overlap"))
{
    // The animals with the lion over the elephant's left edge, as the app lays them out.
    OverlapProbe.Run(BuiltCards.Set(BuiltCards.Paint(), 12), new[] { ("bear", -7.0, 0.0), ("elephant", 7.0, 0.0), ("lion", 0.0, 0.0) }, (0, -22, 24, 40));
    return;
}

if (which.Contains("eight"))
{
    // Eight of the products' cards near (38 and 45 cm) and far (62 to 75 cm): the frame each is first found in.
    var built = BuiltCards.Set(BuiltCards.Paint(), 12);
    var places = new[] { (-6.5, 8.0), (6.5, 8.0), (-6.5, -8.0), (6.5, -8.0), (-19.5, 8.0), (19.5, 8.0), (-19.5, -8.0), (19.5, -8.0) };
    var layout = built.Targets.Take(8).Select((t, i) => (t.Name, places[i].Item1, places[i].Item2)).ToArray();
    foreach (double height in new[] { 38.0, 45, 62, 68, 75 })
    {
        OverlapProbe.Run(built, layout, (0, 0, height, 5));
    }

    // What the enlarged frame level costs a search from scratch, near and far.
    foreach (double height in new[] { 45.0, 62 })
    {
        EnlargedCost.Run(built, layout, height);
    }

    EnlargedCost.Run(built, layout, 62, followed: 4);

    return;
}

if (which.Contains("hd"))
{
    // Cards close to an HD webcam: this tracker, plain ORB and SIFT on the same frames.
    var photos = RealPhotos.Folder()!;
    int samplesArg = Array.IndexOf(args, "--samples");
    var outcomes = HdBench.Run(photos, HdBench.Set(photos), withPlain: !args.Contains("--no-plain"), samples: samplesArg >= 0 ? args[samplesArg + 1] : null,
        why: args.Contains("--why"));
    foreach (var line in HdBench.Lines(outcomes))
    {
        Console.WriteLine(line);
    }

    return;
}

if (which.Contains("photos"))
{
    var photos = RealPhotos.Folder()!;
    var photoSet = RealPhotos.TwelvePhotos(photos);
    foreach (var line in PhotoReport.Lines(PhotoBench.Run(photos, photoSet, withPlain: !args.Contains("--no-plain"))))
    {
        Console.WriteLine(line);
    }

    return;
}

if (which.Contains("flow"))
{
    // Tracking frames beside plain LK flow alone (the last table of `cost`), `flow N` for N rounds.
    int rounds = args.Skip(1).Where(a => int.TryParse(a, out _)).Select(int.Parse).FirstOrDefault(3);
    foreach (var line in CostBench.AgainstFlow(BenchSet.Create(withPages: false), rounds))
    {
        Console.WriteLine(line);
    }

    return;
}

if (all || which.Contains("cost"))
{
    report.Add("## Cost per frame");
    report.Add("");
    report.Add("| dataset, cards in view | tracking-only frames | frames that also search for the other cards | all frames | full re-detection | frames with all in view tracked |");
    report.Add("|---|---|---|---|---|---|");
    report.AddRange(CostBench.Run(BenchSet.Create(withPages: false), "12 pictures"));
    report.AddRange(CostBench.Run(set, "mixed"));
    report.Add("");
    report.Add("### Tracking frames against plain pyramidal LK flow from the true corners (12 pictures)");
    report.Add("");
    report.Add("| cards, round | this tracker's tracking frames | plain LK flow | ratio of medians (of means) | this tracker's corner error (median) | plain LK's corner error |");
    report.Add("|---|---|---|---|---|---|");
    report.AddRange(CostBench.AgainstFlow(BenchSet.Create(withPages: false), 3));
    report.Add("");
}

if (all || which.Contains("recognition"))
{
    report.Add("## Recognition");
    report.Add("");
    report.AddRange(RecognitionBench.Run(set));
    report.Add("");
}

if (all || which.Contains("jitter"))
{
    report.Add("## Pose jitter of a still card");
    report.Add("");
    report.AddRange(JitterBench.Run(set));
    report.Add("");
}

if (all || which.Contains("goals"))
{
    report.AddRange(Goals.Run(set, BenchSet.Create(withPages: false)));
    report.Add("");
}

report.Add("Goals: tracking under 8 ms a frame at the median and no slower than LK flow of the cards' corners, a full "
    + "re-detection under 20 ms with 12 and with 100 targets; at least 95 % of views recognised up to 45° of tilt with a median "
    + "corner error of at most 3 px, at least 80 % at 60°, and no false founds on card-free frames; real photographs found at "
    + "least as often as by the plain OpenCV pipeline, with corners no worse; a 60 % painted colouring page found in at least "
    + "90 % of views; 8 cards in view all found and tracked; found within 3 frames of fully entering the view; a still card's "
    + "pose steady to 1 mm and 0.5° at 30 cm. Each view starts from scratch and gets three frames.");
report.Add("");
report.Add($"Benchmark run took {clock.Elapsed.TotalSeconds:0} s.");
foreach (var line in report)
{
    Console.WriteLine(line);
}

if (args.Contains("--write"))
{
    var path = Path.Combine(AppContext.BaseDirectory, "../../../RESULTS.md");
    File.WriteAllLines(Path.GetFullPath(path), report);
    Console.WriteLine($"Wrote {Path.GetFullPath(path)}");
}
