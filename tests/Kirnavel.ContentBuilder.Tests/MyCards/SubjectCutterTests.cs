/*
 * Checks the mask that SubjectCutter.Find makes for a drawn outline, a photograph and blank paper.
 * Masks are sampled at single points, 255 for subject and 0 for background, and the share is held
 * to a range so that a mask right at those points but far too large or small still fails.
 */
using Kirnavel.ContentBuilder.MyCards;
using OpenCvSharp;

namespace Kirnavel.ContentBuilder.Tests.MyCards;

public sealed class SubjectCutterTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Fact]
    public void A_drawn_outline_on_paper_is_a_drawing_whose_subject_is_the_shape_with_what_it_encloses()
    {
        MyCardsPictures.DrawFish(temp.File("fish.png"));
        using var picture = Cv2.ImRead(temp.File("fish.png"));

        using var cut = SubjectCutter.Find(picture);

        Assert.Equal(SubjectKind.Drawing, cut.Kind);
        // Inside the body (paper the outline encloses) and inside the tail are subject; the paper round it is not.
        Assert.Equal(255, cut.Mask.At<byte>(450, 640));
        // At takes the row first, so this point is x 980, y 450.
        Assert.Equal(255, cut.Mask.At<byte>(450, 980));
        Assert.Equal(0, cut.Mask.At<byte>(100, 100));
        Assert.Equal(0, cut.Mask.At<byte>(800, 600));
        Assert.InRange(cut.Share, 0.12, 0.3);
    }

    [Fact]
    public void A_photograph_is_cut_by_grabcut_round_its_middle()
    {
        using var picture = Cv2.ImRead(Path.Combine(MyCardsPictures.PhotoFolder(), "coffee.png"));

        using var cut = SubjectCutter.Find(picture);

        Assert.Equal(SubjectKind.Photo, cut.Kind);
        Assert.Equal(255, cut.Mask.At<byte>(picture.Rows / 2, picture.Cols / 2));
        Assert.Equal(0, cut.Mask.At<byte>(5, 5));
        Assert.InRange(cut.Share, 0.1, 0.8);
    }

    [Fact]
    public void Blank_paper_has_no_subject()
    {
        using var paper = new Mat(600, 800, MatType.CV_8UC3, new Scalar(240, 242, 245));
        using var cut = SubjectCutter.Find(paper);
        // Find still returns a result for an empty sheet; the share below the minimum is what
        // tells a caller that there is no subject.
        Assert.True(cut.Share < SubjectCutter.MIN_SUBJECT_SHARE);
    }

    public void Dispose() => temp.Dispose();
}
