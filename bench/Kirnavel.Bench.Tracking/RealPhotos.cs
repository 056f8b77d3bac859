using System.Diagnostics;
using Kirnavel.Tracking.DataSets;
using Kirnavel.TestSupport;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// The real photographs the benchmark prints as cards: scikit-image's sample photographs, unpacked from the Debian
/// package by scripts/photos.sh. Twelve become targets (made the way `TrackCli make` makes them); others are the
/// desk and the clutter on it.
/// </summary>
internal static class RealPhotos
{
    public static readonly string[] TargetFiles =
    {
        "astronaut.png", "camera.png", "chelsea.png", "coffee.png", "coins.png", "hubble_deep_field.jpg",
        "ihc.png", "moon.png", "motorcycle_left.png", "page.png", "rocket.jpg", "text.png",
    };

    /// <summary>Desk surfaces: textures seen soft and low in contrast, as wood or cloth under a card.</summary>
    public static readonly string[] DeskFiles = { "gravel.png", "grass.png", "brick.png" };

    /// <summary>Other pictures lying on the desk that are not targets.</summary>
    public static readonly string[] ClutterFiles = { "cell.png", "color.png", "logo.png", "retina.jpg" };

    public const float CardWidthMetres = 0.12f;

    /// <summary>The folder of photographs, unpacked on first use; null (with the reason printed) when that fails.</summary>
    public static string? Folder()
    {
        var root = FindRoot();
        var script = Path.Combine(root, "scripts/photos.sh");
        var start = new ProcessStartInfo("bash", script) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd().Trim();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(Path.Combine(output, TargetFiles[0])))
        {
            Console.Error.WriteLine($"Real photographs unavailable (scripts/photos.sh failed: {errors.Trim()}); their rows are left out.");
            return null;
        }

        return output;
    }

    /// <summary>The twelve photographs as a dataset, made from a folder of them as `make` does.</summary>
    public static BenchSet TwelvePhotos(string photos)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-photos-{Environment.ProcessId}", "twelve");
        Directory.CreateDirectory(folder);
        foreach (var f in TargetFiles)
        {
            File.Copy(Path.Combine(photos, f), Path.Combine(folder, f), overwrite: true);
        }

        return Make(folder, "photos12.xml");
    }

    /// <summary>
    /// A hundred targets from `make`: the twelve photographs, 36 tiles cut from the others and from larger
    /// photographs' halves, and generated picture cards for the rest.
    /// </summary>
    public static BenchSet Hundred(string photos, BenchSet pictureCards)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-photos-{Environment.ProcessId}", "hundred");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }

        Directory.CreateDirectory(folder);
        foreach (var f in TargetFiles)
        {
            File.Copy(Path.Combine(photos, f), Path.Combine(folder, f));
        }

        // Generated cards fill the set: the virtual desk's 12 and as many more as needed.
        int n = Directory.GetFiles(folder).Length;
        for (int seed = 0; n < 100; seed++, n++)
        {
            var name = seed < pictureCards.Targets.Count ? pictureCards.Targets[seed].Name : $"extra{seed:D3}";
            using var art = seed < pictureCards.Targets.Count ? pictureCards.Targets[seed].CopyArt() : ProceduralArt.Detailed(1000 + seed);
            Cv2.ImWrite(Path.Combine(folder, name + ".png"), art);
        }

        return Make(folder, "hundred.xml");
    }

    private static BenchSet Make(string folder, string name)
    {
        var xml = Path.Combine(Path.GetDirectoryName(folder)!, name);
        var made = DataSetMaker.Make(folder, CardWidthMetres, xml);
        foreach (var s in made.Skipped)
        {
            Console.Error.WriteLine($"{name}: left out {Path.GetFileName(s.File)}: {s.Reason}");
        }

        return BenchSet.Load(xml);
    }

    public static Mat Read(string photos, string file) => Cv2.ImRead(Path.Combine(photos, file), ImreadModes.Color);

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kirnavel.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Run the benchmark from inside the repository.");
    }
}
