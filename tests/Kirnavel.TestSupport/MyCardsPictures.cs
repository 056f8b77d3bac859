using System.Diagnostics;
using OpenCvSharp;

namespace Kirnavel.TestSupport;

/// <summary>
/// Pictures a family might put in its my-cards folder: shapes drawn with a marker on white paper, and real photographs
/// (scikit-image's sample set, unpacked by scripts/photos.sh as the tracking bench does).
/// </summary>
public static class MyCardsPictures
{
    /// <summary>A fish drawn as an outline with a blue marker: the shape and what it encloses is the subject.</summary>
    public static void DrawFish(string path)
    {
        using var page = Paper(1200, 900);
        var blue = new Scalar(160, 60, 20);
        Cv2.Ellipse(page, new Point(560, 450), new Size(300, 190), 0, 0, 360, blue, 14, LineTypes.AntiAlias);
        Cv2.Polylines(page, new[] { new[] { new Point(850, 450), new Point(1060, 280), new Point(1040, 640) } }, true, blue, 14, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(400, 400), 34, blue, 10, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(560, 470), new Size(90, 60), 0, 200, 340, blue, 10, LineTypes.AntiAlias);
        Cv2.ImWrite(path, page);
    }

    /// <summary>A sun coloured in with crayons: a filled disc with rays and a smile.</summary>
    public static void DrawSun(string path)
    {
        using var page = Paper(1000, 1000);
        var orange = new Scalar(20, 140, 250);
        for (int i = 0; i < 12; i++)
        {
            double a = Math.PI * 2 * i / 12;
            Cv2.Line(page, new Point(500 + Math.Cos(a) * 250, 500 + Math.Sin(a) * 250), new Point(500 + Math.Cos(a) * 400, 500 + Math.Sin(a) * 400), orange, 30, LineTypes.AntiAlias);
        }

        Cv2.Circle(page, new Point(500, 500), 260, new Scalar(40, 210, 250), -1, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(500, 500), 260, orange, 12, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(420, 440), 28, new Scalar(40, 40, 40), -1, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(580, 440), 28, new Scalar(40, 40, 40), -1, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(500, 540), new Size(120, 80), 0, 20, 160, new Scalar(40, 40, 200), 14, LineTypes.AntiAlias);
        Cv2.ImWrite(path, page);
    }

    /// <summary>The folder of sample photographs, unpacked on first use.</summary>
    public static string PhotoFolder()
    {
        var start = new ProcessStartInfo("bash", Path.Combine(RepositoryRoot(), "scripts", "photos.sh")) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd().Trim();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !Directory.Exists(output))
        {
            throw new InvalidOperationException("scripts/photos.sh could not unpack the sample photographs: " + errors);
        }

        return output;
    }

    /// <summary>Two drawings and two photographs, as a parent would put them in: fish, sun, Chelsea (a cat) and Coffee.</summary>
    public static void WriteFour(string folder)
    {
        Directory.CreateDirectory(folder);
        DrawFish(Path.Combine(folder, "Fish.png"));
        DrawSun(Path.Combine(folder, "Sun.jpg"));
        string photos = PhotoFolder();
        File.Copy(Path.Combine(photos, "chelsea.png"), Path.Combine(folder, "Chelsea.png"));
        File.Copy(Path.Combine(photos, "coffee.png"), Path.Combine(folder, "Coffee.png"));
    }

    private static Mat Paper(int width, int height)
    {
        // Paper photographed under a lamp: not quite white, a little uneven.
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(238, 242, 245));
        using var noise = new Mat(height, width, MatType.CV_8UC3);
        Cv2.Randn(noise, new Scalar(0, 0, 0), new Scalar(3, 3, 3));
        Cv2.Add(page, noise, page);
        return page;
    }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kirnavel.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root (Kirnavel.sln) is not above " + AppContext.BaseDirectory);
    }
}
