using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.ContentBuilder.Tests.Build;

/// <summary>
/// The built cards as the tracker meets them: printed, lying on a desk, seen at an angle in a camera frame,
/// and for colouring pages after a child has painted them.
/// </summary>
public class TrackedCardsTests
{
    // Painted pages are found at a gentler angle: paint changes the picture between the lines.
    [Theory]
    [InlineData("Transport", "airplane", false, 50)]
    [InlineData("Myths", "mermaid", false, 50)]
    [InlineData("Kindergarten", "pyramid", false, 50)]
    [InlineData("TinyColoring", "kitten", true, 30)]
    [InlineData("DinoColoring", "stegosaurus", true, 30)]
    public void A_card_seen_at_an_angle_is_found_where_it_lies(string product, string target, bool paint, double tilt)
    {
        Log.ConsoleEnabled = false;
        using var folder = new TempFolder();
        ContentBuildRunner.Run(new BuildOptions { OutDir = folder.Path, Products = new[] { product }, Langs = Array.Empty<string>(), CardsLangs = new[] { "pl" } });
        var sample = SampleProducts.Find(product)!;
        var entry = CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);
        var targets = DataSetReader.TryRead(ContentLayout.DataSetXml(folder.Path, product, "pl", entry.DataSetName), out var error);
        Assert.True(targets is not null, error);

        using var art = Cv2.ImRead(ContentLayout.CardPng(folder.Path, product, "pl", target), ImreadModes.Color);
        if (paint)
        {
            Paint(art);
        }

        // The printed card 20 cm from the camera, tilted away from it, projected through the camera.
        var intrinsics = CameraIntrinsics.FromFieldOfView(1280, 720, 60);
        var corners = Project(intrinsics, targets![0].WidthMetres, tiltDegrees: tilt, distance: 0.2);
        using var frame = Desk(1280, 720);
        using var h = Cv2.GetPerspectiveTransform(new[] { new Point2f(0, 0), new Point2f(art.Cols, 0), new Point2f(art.Cols, art.Rows), new Point2f(0, art.Rows) }, corners);
        using var warped = new Mat();
        Cv2.WarpPerspective(art, warped, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        using var mask = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)p.X, (int)p.Y)).ToArray(), Scalar.All(255));
        warped.CopyTo(frame, mask);

        using var tracker = new ImageTracker();
        tracker.SetTargets(targets!);
        var seen = tracker.Process(frame, intrinsics, 0);

        var found = Assert.Single(seen, o => o.Status is TrackingStatus.Detected or TrackingStatus.Tracked);
        Assert.Equal(target, found.Name);
        for (int i = 0; i < 4; i++)
        {
            double error2 = Math.Sqrt(Math.Pow(found.Corners[i].X - corners[i].X, 2) + Math.Pow(found.Corners[i].Y - corners[i].Y, 2));
            Assert.True(error2 < 12, $"corner {i} off by {error2:0.0} px");
        }

        Assert.Contains(sample.Cards, c => c.TargetName == found.Name);
    }

    private static Point2f[] Project(CameraIntrinsics k, double width, double tiltDegrees, double distance)
    {
        double half = width / 2, a = tiltDegrees * Math.PI / 180;
        return new[] { (-half, -half), (half, -half), (half, half), (-half, half) }.Select(p =>
        {
            double y = p.Item2 * Math.Cos(a), z = distance + p.Item2 * Math.Sin(a);
            return new Point2f((float)(k.Fx * p.Item1 / z + k.Cx), (float)(k.Fy * y / z + k.Cy));
        }).ToArray();
    }

    /// <summary>A grainy wooden-looking desk, so the card is not on a clean background.</summary>
    private static Mat Desk(int width, int height)
    {
        var desk = new Mat(height, width, MatType.CV_8UC3, new Scalar(70, 110, 150));
        using var noise = new Mat(height, width, MatType.CV_8UC3);
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(12));
        Cv2.Add(desk, noise, desk);
        for (int y = 0; y < height; y += 9)
        {
            Cv2.Line(desk, new Point(0, y), new Point(width, y + 20), new Scalar(60, 95, 130), 2);
        }

        return desk;
    }

    /// <summary>Flat paint poured into most of the page's white areas, up to the lines, as a child colours a page.</summary>
    private static void Paint(Mat page)
    {
        var colours = new[] { new Scalar(60, 60, 230), new Scalar(40, 200, 250), new Scalar(230, 140, 60), new Scalar(90, 190, 80), new Scalar(180, 90, 200) };
        int k = 0, rows = page.Rows, cols = page.Cols;
        for (int y = 150; y < rows - 180; y += 37)
        {
            for (int x = 60; x < cols - 60; x += 41)
            {
                if (page.At<Vec3b>(y, x).Item0 > 200 && page.At<Vec3b>(y, x).Item1 > 200 && page.At<Vec3b>(y, x).Item2 > 200)
                {
                    Cv2.FloodFill(page, new Point(x, y), colours[k++ % colours.Length], out _, Scalar.All(60), Scalar.All(60), FloodFillFlags.FixedRange | FloodFillFlags.Link4);
                }
            }
        }
    }
}
