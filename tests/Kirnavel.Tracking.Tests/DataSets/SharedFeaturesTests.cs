/*
 * Checks the Shared flag that each feature of a loaded target carries, by writing small procedural
 * datasets and reading them back. Features on a frame common to several cards should be flagged,
 * and those on a card's own picture should not. The first test sorts features by where they lie on
 * the card; the second uses a set in which no two cards have a frame in common.
 */
using Kirnavel.TestSupport;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;

namespace Kirnavel.Tracking.Tests.DataSets;

public sealed class SharedFeaturesTests
{
    [Fact]
    public void Features_on_the_frame_every_card_of_a_set_shares_are_marked_shared_and_those_on_the_picture_are_not()
    {
        using var folder = new TempFolder();
        var xml = folder.File("set.xml");
        // The first number differs from card to card and gives each its picture; the second, 77,
        // is the same for all and gives them one frame.
        DataSetWriter.Write(xml, Enumerable.Range(0, 4).Select(i => ProceduralArt.Target($"card{i}", ProceduralArt.Framed(300 + i, 77))));
        var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);

        foreach (var t in targets)
        {
            // The card's own picture sits inside a border of a seventh of the width and two sevenths at the top.
            double border = t.ReferenceWidth / 7.0;
            // Features within 12 pixels of the border's edge count for neither side. On a card 700
            // wide the border is 100, so the picture runs from X 112 to 588 and starts below Y
            // 212, while the frame ends at X 88 and Y 188.
            bool OnPicture(int i) => t.KeyPoints[i].Pt.X > border + 12 && t.KeyPoints[i].Pt.X < t.ReferenceWidth - border - 12
                                     && t.KeyPoints[i].Pt.Y > 2 * border + 12 && t.KeyPoints[i].Pt.Y < t.ReferenceHeight - border - 12;
            bool OnFrame(int i) => t.KeyPoints[i].Pt.X < border - 12 || t.KeyPoints[i].Pt.X > t.ReferenceWidth - border + 12
                                   || t.KeyPoints[i].Pt.Y < 2 * border - 12 || t.KeyPoints[i].Pt.Y > t.ReferenceHeight - border + 12;
            var picture = Enumerable.Range(0, t.FeatureCount).Where(OnPicture).ToList();
            var frame = Enumerable.Range(0, t.FeatureCount).Where(OnFrame).ToList();
            // Both comparisons are strict, so a card with no features in either region fails here
            // instead of passing with 0 of 0.
            Assert.True(frame.Count(i => t.Shared[i]) > 0.5 * frame.Count, $"{t.Name}: {frame.Count(i => t.Shared[i])} of {frame.Count} frame features shared");
            Assert.True(picture.Count(i => t.Shared[i]) < 0.05 * picture.Count, $"{t.Name}: {picture.Count(i => t.Shared[i])} of {picture.Count} picture features shared");
        }
    }

    [Fact]
    public void Cards_of_one_set_have_nothing_shared_with_cards_of_another_kind_or_when_alone()
    {
        using var folder = new TempFolder();
        var xml = folder.File("alone.xml");
        // The framed card is the only one with frame 77, so its frame has no partner to be shared
        // with.
        DataSetWriter.Write(xml, new[] { ProceduralArt.Target("card", ProceduralArt.Framed(300, 77)), ProceduralArt.Target("page", ProceduralArt.ColouringPage(5)) });
        var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);

        Assert.All(targets, t => Assert.DoesNotContain(true, t.Shared));
    }
}
