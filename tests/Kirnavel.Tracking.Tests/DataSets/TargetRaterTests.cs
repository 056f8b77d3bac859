/*
 * Checks the star rating of target art at its extremes and after a round trip through files. The
 * pictures are drawn in memory, turned into targets and rated. The limits are bounds rather than
 * exact stars, except for plain art, which must get 0.
 */
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.DataSets;

public sealed class TargetRaterTests
{
    [Fact]
    public void Busy_art_rates_high_and_plain_or_repetitive_art_low()
    {
        using var plain = new Mat(840, 600, MatType.CV_8UC3, new Scalar(200, 220, 240));
        using var circle = plain.Clone();
        // A filled disc has one smooth edge and no corners, so there is little to match.
        Cv2.Circle(circle, new Point(300, 420), 150, Scalar.All(20), -1);
        using var checks = new Mat(840, 600, MatType.CV_8UC3, Scalar.All(255));
        for (int y = 0; y < 840; y += 40)
        {
            // Odd rows start 40 pixels in: row 0 fills x = 0, 80, 160 and row 40 fills x = 40,
            // 120, 200. The many corners all look alike.
            for (int x = (y / 40 % 2) * 40; x < 600; x += 80)
            {
                Cv2.Rectangle(checks, new Rect(x, y, 40, 40), Scalar.All(0), -1);
            }
        }

        int Stars(Mat art) => TargetRater.Rate(ProceduralArt.Target("t", art)).Stars;

        Assert.True(Stars(ProceduralArt.Detailed(3)) >= 4);
        Assert.Equal(0, Stars(plain));
        Assert.True(Stars(circle) <= 1);
        Assert.True(Stars(checks) <= 2, $"a checkerboard got {Stars(checks)} stars");
    }

    [Fact]
    public void A_loaded_target_rates_like_its_art()
    {
        using var folder = new TempFolder();
        var art = ProceduralArt.Target("page", ProceduralArt.ColouringPage(5));
        DataSetWriter.Write(folder.File("p.xml"), new[] { art });
        var loaded = DataSetReader.TryRead(folder.File("p.xml"), out _)!;

        // The rating must not depend on whether a target was just made or read from disk.
        Assert.Equal(TargetRater.Rate(art).Stars, TargetRater.Rate(loaded[0]).Stars);
    }
}
