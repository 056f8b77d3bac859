using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>
/// Among many targets the detector matches the frame only against the few its dataset's vocabulary picks; the card in
/// view must be among them, also when two dozen look-alikes share its frame.
/// </summary>
public sealed class ManyTargetsTests : IClassFixture<ManyTargetsFixture>
{
    private readonly ManyTargetsFixture sets;

    public ManyTargetsTests(ManyTargetsFixture sets) => this.sets = sets;

    [Theory]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 3, 21 })]
    [InlineData(new[] { 5, 90 })]
    public void Among_150_targets_and_24_look_alikes_the_vocabulary_picks_the_cards_in_view_and_only_they_are_found(int[] shown)
    {
        using var desk = Desk(sets.Many, shown);
        desk.SetCamera(0, 0, 40, 0, 0);
        using var frame = new Mat();
        desk.Render(frame);
        using var prepared = new Mat();
        using var preparer = new ImagePreparer();
        preparer.Prepare(frame, prepared);
        using var detector = new TargetDetector(1000);

        var found = detector.Detect(prepared, sets.Many);

        var names = shown.Select(i => sets.Many[i].Name).Order().ToArray();
        Assert.Equal(names, detector.LastVotes.Take(shown.Length).Select(v => v.Name).Order());
        Assert.True(detector.LastMatchCounts.Length <= TargetDetector.CandidateLimit, $"{detector.LastMatchCounts.Length} targets matched");
        Assert.Equal(names, found.Select(c => c.Target.Name).Order());
    }

    [Fact]
    public void The_same_cards_are_recognised_among_150_targets_as_among_12()
    {
        var few = Recognise(sets.Twelve);
        var many = Recognise(sets.Many);

        // 48 cards in view over 24 views: one more miss is two points.
        Assert.True(few.Found >= 44, $"{few.Found} of 48 among 12 targets");
        Assert.True(many.Found >= few.Found - 1, $"{many.Found} of 48 among 150 targets, {few.Found} among 12");
        Assert.Equal(0, many.False);
    }

    [Fact]
    public void Among_150_targets_a_frame_feature_near_a_cards_own_feature_votes_for_that_card()
    {
        // A frame feature differs from its reference feature by some 30 to 50 of the 256 bits; among many targets one
        // tree of words sent such a copy down another branch so often (114 of 300 voted right) that a small card in
        // view got hardly more votes than strangers get by chance.
        var random = new Random(5);
        var vocabulary = sets.Many[0].Vocabulary!;
        int right = 0;
        const int queries = 300;
        for (int n = 0; n < queries; n++)
        {
            var target = sets.Many[ManyTargetsFixture.LookAlikes + random.Next(sets.Many.Count - ManyTargetsFixture.LookAlikes)];
            int feature;
            do
            {
                feature = random.Next(target.FeatureCount);
            }
            while (target.Shared[feature]);

            var copy = target.DescriptorWords.AsSpan(feature * 4, 4).ToArray();
            foreach (int bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(40))
            {
                copy[bit / 64] ^= 1UL << (bit % 64);
            }

            right += vocabulary.Votes(copy, 70, 128)[vocabulary.IndexOf(target)];
        }

        Assert.True(right >= queries * 2 / 3, $"{right} of {queries} copies voted for their own card");
    }

    /// <summary>The twelve look-alikes two at a time, seen from four camera poses, each view searched from scratch.</summary>
    private static (int Found, int False) Recognise(IReadOnlyList<ImageTarget> targets)
    {
        using var tracker = new ImageTracker(new TrackerSettings { SmoothPoses = false });
        tracker.SetTargets(targets);
        using var frame = new Mat();
        int found = 0, wrong = 0;
        for (int pair = 0; pair < 6; pair++)
        {
            var shown = new[] { pair, pair + 6 };
            using var desk = Desk(targets, shown);
            foreach (var (height, pitch, yaw) in new[] { (35.0, 0.0, 0.0), (45.0, 0.0, 30.0), (40.0, 25.0, -20.0), (50.0, 35.0, 10.0) })
            {
                desk.SetCamera(0, -height * Math.Tan(pitch * Math.PI / 180), height, pitch, yaw);
                desk.Render(frame);
                tracker.Reset();
                var seen = tracker.Process(frame, desk.Intrinsics, 0).Select(o => o.Name).ToList();
                found += shown.Count(i => seen.Contains(targets[i].Name));
                wrong += seen.Count(n => shown.All(i => targets[i].Name != n));
            }
        }

        return (found, wrong);
    }

    /// <summary>A desk with the given cards side by side in its middle.</summary>
    private static VirtualDesk Desk(IReadOnlyList<ImageTarget> targets, int[] shown)
    {
        var desk = new VirtualDesk();
        desk.ShowTargets(shown.Select(i => targets[i]));
        for (int i = 0; i < shown.Length; i++)
        {
            desk.PlaceCard(targets[shown[i]].Name, shown.Length == 1 ? 0 : i * 13 - 6.5, 0, i * 9 - 4);
        }

        return desk;
    }
}
