using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Finds targets in a whole frame from scratch: ORB features of the frame, matched through an index over the
/// features of the candidate targets the dataset's vocabulary picks (each frame feature to its nearest on the two
/// nearest targets, each passing that target's own ratio test), then a robust homography per target with enough
/// matches. The candidates with most votes are matched and verified first, the others after them only against the
/// frame features the cards found so far left.
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    private const float RatioTest = 0.8f;
    private const float MaxDistance = 70f;
    private const int MinMatches = 12;
    private const int MinInliers = 10;
    /// <summary>Matches on features of this target alone (not shared with others of its dataset) that a candidate needs.</summary>
    private const int MinEvidence = 8;
    /// <summary>A frame feature may match the nearest features of this many targets (each then judged by its own ratio test).</summary>
    private const int TargetsPerFeature = 2;
    private const int UnseenSecondDistance = 88;
    private const int LookAlikeMargin = 6;
    /// <summary>Targets of one dataset matched at most, chosen by their words.</summary>
    internal const int CandidateLimit = 16;
    /// <summary>
    /// Frame features whose nearest (as the vocabulary finds it) a candidate must own where more targets got votes
    /// than can be matched: among a thousand targets a dozen get one vote by chance, a card in view two or more.
    /// </summary>
    private const int MinVotes = 2;
    /// <summary>
    /// Of the best candidate's votes, the share another of a small dataset needs: a card in view got a third of the best
    /// one's or more, a look-alike not in view a few stray votes.
    /// </summary>
    private const double VoteShare = 0.2;
    /// <summary>Descriptors of the dataset each frame feature is compared with when the candidates are chosen.</summary>
    private const int VoteChecks = 128;
    /// <summary>
    /// Of the best candidate's votes, the share a candidate needs to be matched in each stage: with half of them
    /// against every frame feature, with a quarter against those the first stage's cards left, the rest after that.
    /// </summary>
    private static readonly double[] StageShares = { 0.5, 0.25, 0 };
    /// <summary>Frame features for a 640x480 frame; a larger frame gets more in proportion to its side.</summary>
    private readonly int baseFeatures;
    private FrameFeatures? frameFeatures;
    private int frameBudget;
    /// <summary>The last index of each stage, kept while its targets stay the same.</summary>
    private readonly HammingIndex?[] indexes = new HammingIndex?[StageShares.Length];

    /// <summary>Every this many searches, the first among them, also take the enlarged frame's features (0: never).</summary>
    private readonly int enlargedInterval;
    private long searches;

    public TargetDetector(int frameFeatures, int enlargedInterval = 2)
    {
        baseFeatures = frameFeatures;
        this.enlargedInterval = enlargedInterval;
    }

    public sealed record Candidate(ImageTarget Target, double[] H, int Matches, int Inliers);

    /// <summary>Milliseconds of the last call: features, choosing the candidates, matching, homographies.</summary>
    public (double Features, double Choosing, double Matching, double Fitting) LastTimes { get; private set; }

    /// <summary>Reference features in the last call's indexes (all its stages'), and the frame features matched against them.</summary>
    public int LastRows { get; private set; }

    public int LastQueries { get; private set; }

    /// <summary>Homographies fitted in the last call (candidates that were not decided without one).</summary>
    public int LastFits { get; private set; }

    /// <summary>Matches per target in the last call, for diagnostics.</summary>
    public (string Name, int Matches)[] LastMatchCounts { get; private set; } = Array.Empty<(string, int)>();

    /// <summary>
    /// Finds the targets among <paramref name="targets"/> in the frame. Frame features inside the outlines of
    /// <paramref name="known"/> cards (tracked already) are theirs and count for no other target.
    /// </summary>
    public List<Candidate> Detect(Mat prepared, IReadOnlyList<ImageTarget> targets, IReadOnlyList<Point2f[]>? known = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double features = 0, choosing = 0, matching = 0;
        var found = new List<Candidate>();
        LastFits = 0;
        var usable = targets.Where(t => t.FeatureCount >= MinMatches).ToArray();
        if (usable.Length == 0)
        {
            return found;
        }

        using var descriptors = new Mat();
        // The frame's whole feature budget goes to where no known card lies: a card half under a tracked one
        // keeps as many features as it would alone.
        using var mask = known is { Count: > 0 } ? new Mat(prepared.Size(), MatType.CV_8UC1, Scalar.All(255)) : null;
        foreach (var outline in known ?? Array.Empty<Point2f[]>())
        {
            Cv2.FillConvexPoly(mask!, outline.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(0));
        }

        bool enlarged = enlargedInterval > 0 && searches++ % enlargedInterval == 0;
        var keyPoints = FeaturesFor(prepared.Size()).Detect(prepared, descriptors, mask, enlarged);
        features = clock.Elapsed.TotalMilliseconds;
        if (keyPoints.Length < MinMatches)
        {
            return found;
        }

        var claimed = new bool[keyPoints.Length];
        foreach (var outline in known ?? Array.Empty<Point2f[]>())
        {
            Claim(claimed, keyPoints, outline);
        }

        var words = HammingIndex.Words256(descriptors);
        var chosen = Candidates(usable, words);
        choosing = clock.Elapsed.TotalMilliseconds - features;
        // The candidates most of the frame voted for (the cards in view, as a rule) are matched and verified first; the
        // others after them, each stage only against the frame features no card found so far took, which on a table
        // full of cards are few.
        var counts = new List<(string Name, int Matches)>();
        var nearestSoFar = Enumerable.Repeat(int.MaxValue, 2 * keyPoints.Length).ToArray();
        double fitting = 0;
        (LastRows, LastQueries) = (0, keyPoints.Length);
        for (int s = 0; s < StageShares.Length; s++)
        {
            double above = s == 0 ? double.MaxValue : StageShares[s - 1];
            var stage = chosen.Where(c => c.Share >= StageShares[s] && c.Share < above).Select(c => c.Target).ToArray();
            if (stage.Length == 0 || claimed.Count(c => !c) < MinMatches)
            {
                continue;
            }

            var stageClock = System.Diagnostics.Stopwatch.StartNew();
            var index = IndexFor(s, stage);
            var perTarget = Match(index, words, keyPoints, claimed, nearestSoFar);
            LastRows += index.Rows;
            matching += stageClock.Elapsed.TotalMilliseconds;
            counts.AddRange(stage.Select((t, i) => (t.Name, perTarget[i]?.Count(p => !p.Shared) ?? 0)));
            stageClock.Restart();
            var (verified, fits) = Verify(stage, perTarget, keyPoints, claimed);
            fitting += stageClock.Elapsed.TotalMilliseconds;
            found.AddRange(verified);
            LastFits += fits;
        }

        LastMatchCounts = counts.ToArray();
        LastTimes = (features, choosing, matching, fitting);
        return found;
    }

    /// <summary>
    /// The matches of the frame features not claimed yet on each of the index's targets: each frame feature to its
    /// nearest on the two nearest targets, each passing that target's own ratio test. <paramref name="nearestSoFar"/>
    /// holds each frame feature's two nearest distances on the targets of the stages before (and is updated), so a
    /// target matched in a later stage keeps only the matches it would have kept matched with them all at once.
    /// </summary>
    private static List<Pair>?[] Match(HammingIndex index, ulong[] words, KeyPoint[] keyPoints, bool[] claimed, int[] nearestSoFar)
    {
        var targets = index.Targets;
        var free = Enumerable.Range(0, keyPoints.Length).Where(q => !claimed[q]).ToArray();
        var queries = free.Length == keyPoints.Length ? words : new ulong[free.Length * 4];
        if (queries != words)
        {
            for (int i = 0; i < free.Length; i++)
            {
                Array.Copy(words, free[i] * 4, queries, i * 4, 4);
            }
        }

        var nearest = index.Nearest(queries, TargetsPerFeature);
        var perTarget = new List<Pair>?[targets.Count];
        for (int i = 0; i < nearest.Length; i++)
        {
            int q = free[i];
            var near = nearest[i];
            int before0 = nearestSoFar[2 * q], before1 = nearestSoFar[2 * q + 1];
            int nearestOfAll = near.Length > 0 ? Math.Min(before0, near[0].Distance) : before0;
            for (int j = 0; j < near.Length; j++)
            {
                var m = near[j];
                // Its place among all the targets matched so far: the earlier stages' nearer ones come first.
                int rank = j + (before0 < m.Distance ? 1 : 0) + (before1 < m.Distance ? 1 : 0);
                // Another target's match counts only where it nearly ties with the nearest: then the two are
                // look-alikes and either may be the right one; further off it is only noise for the fit.
                if (rank >= TargetsPerFeature || (rank > 0 && m.Distance > nearestOfAll + LookAlikeMargin))
                {
                    break;
                }

                // The ratio test runs within each target: a look-alike on another card must not cancel this one's
                // match. A second neighbour the index did not meet is far away.
                int second = Math.Min(m.SecondDistance, UnseenSecondDistance);
                if (m.Distance > MaxDistance || m.Distance > RatioTest * second)
                {
                    continue;
                }

                var target = targets[m.Target];
                var reference = target.KeyPoints[m.Feature];
                (perTarget[m.Target] ??= new()).Add(new Pair(reference.Pt, keyPoints[q].Pt, Turn(reference.Angle, keyPoints[q].Angle), q, target.Shared[m.Feature]));
            }

            foreach (var m in near)
            {
                if (m.Distance < nearestSoFar[2 * q])
                {
                    nearestSoFar[2 * q + 1] = nearestSoFar[2 * q];
                    nearestSoFar[2 * q] = m.Distance;
                }
                else if (m.Distance < nearestSoFar[2 * q + 1])
                {
                    nearestSoFar[2 * q + 1] = m.Distance;
                }
            }
        }

        return perTarget;
    }

    /// <summary>
    /// A reference feature matched to a frame feature, the turn between them, the frame feature's index, and whether
    /// other targets of the dataset have that reference feature too (then it helps the fit but is no evidence).
    /// </summary>
    private readonly record struct Pair(Point2f Ref, Point2f Frame, float Turn, int Query, bool Shared);

    private static int Evidence(List<Pair> matches) => matches.Count(p => !p.Shared);

    /// <summary>Candidates verified at once, each on its own core.</summary>
    private static readonly int Wave = Math.Clamp(Environment.ProcessorCount, 2, 8);

    /// <summary>Verifies the targets with most evidence first.</summary>
    private static (List<Candidate> Found, int Fits) Verify(ImageTarget[] usable, List<Pair>?[] perTarget, KeyPoint[] keyPoints, bool[] claimed)
    {
        // Right matches turn the feature by about the same angle (the card's turn in the frame); stray ones turn it
        // anyhow. Keeping the most common turn leaves the fit few outliers, and a wrong target few to fit.
        var ranked = Enumerable.Range(0, usable.Length)
            .Where(i => perTarget[i] != null && Evidence(perTarget[i]!) >= MinEvidence)
            .Select(i => (Target: i, Matches: CommonTurn(perTarget[i]!)))
            .Where(c => c.Matches.Count >= MinMatches && Evidence(c.Matches) >= MinEvidence)
            .OrderByDescending(c => Evidence(c.Matches))
            .ToList();
        var found = new List<Candidate>();
        int next = 0, fitted = 0;
        while (next < ranked.Count)
        {
            var wave = new List<(int Target, List<Pair> Matches)>();
            while (next < ranked.Count && wave.Count < Wave)
            {
                var (t, matches) = ranked[next++];
                var free = matches.Where(p => !claimed[p.Query]).ToList();
                // What remains of a candidate after the cards found so far took theirs decides it without a fit.
                if (free.Count >= MinMatches && Evidence(free) >= MinEvidence)
                {
                    wave.Add((t, free));
                }
            }

            fitted += wave.Count;
            var fits = new (double[] H, int[] Inliers, int Evidence)?[wave.Count];
            Parallel.For(0, wave.Count, w => fits[w] = Fit(wave[w].Matches));
            // In rank order: a look-alike fitted on the same frame features as a stronger card of its wave loses.
            for (int w = 0; w < wave.Count; w++)
            {
                if (fits[w] is not { } fit || fit.Evidence < MinEvidence || fit.Inliers.Count(q => !claimed[q]) < MinInliers)
                {
                    continue;
                }

                // A verified card explains the frame features on it: they cannot be evidence for another card too.
                foreach (int q in fit.Inliers)
                {
                    claimed[q] = true;
                }

                var target = usable[wave[w].Target];
                if (Homography.Corners(fit.H, target.ReferenceWidth, target.ReferenceHeight) is { } outline)
                {
                    Claim(claimed, keyPoints, outline);
                }

                found.Add(new Candidate(usable[wave[w].Target], fit.H, wave[w].Matches.Count, fit.Inliers.Length));
            }
        }

        return (found, fitted);
    }

    /// <summary>
    /// A robust homography with OpenCV's USAC (adaptive: it stops as soon as the inliers found make more samples
    /// pointless, and its sequential test drops a bad sample's model after a few points); null below the inliers needed.
    /// Its fast variant polishes less: the confirming alignment refines the card to sub-pixel corners anyway, and the
    /// fit took a third of the time (same cards found, same corner errors).
    /// </summary>
    private static (double[] H, int[] Inliers, int Evidence)? Fit(List<Pair> matches)
    {
        using var src = Mat.FromArray(matches.Select(x => x.Ref).ToArray());
        using var dst = Mat.FromArray(matches.Select(x => x.Frame).ToArray());
        using var mask = new Mat();
        using var h = Cv2.FindHomography(src, dst, HomographyMethods.USAC_FAST, 5.0, mask, 2000, 0.995);
        if (h.Empty())
        {
            return null;
        }

        var inliers = new List<int>();
        int evidence = 0;
        for (int i = 0; i < matches.Count; i++)
        {
            if (mask.At<byte>(i) != 0)
            {
                inliers.Add(matches[i].Query);
                evidence += matches[i].Shared ? 0 : 1;
            }
        }

        return inliers.Count >= MinInliers ? (Homography.FromMat(h), inliers.ToArray(), evidence) : null;
    }

    /// <summary>Whether a point lies inside a card's outline (a convex quadrilateral, either winding).</summary>
    internal static bool InOutline(Point2f p, Point2f[] outline)
    {
        int positive = 0, negative = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % 4];
            double cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            positive += cross > 0 ? 1 : 0;
            negative += cross < 0 ? 1 : 0;
        }

        return positive == 0 || negative == 0;
    }

    /// <summary>Marks the frame features inside a card's outline.</summary>
    private static void Claim(bool[] claimed, KeyPoint[] keyPoints, Point2f[] outline)
    {
        for (int q = 0; q < keyPoints.Length; q++)
        {
            claimed[q] |= InOutline(keyPoints[q].Pt, outline);
        }
    }

    private static float Turn(float referenceAngle, float frameAngle) => ((frameAngle - referenceAngle) % 360 + 360) % 360;

    /// <summary>The matches whose turn lies within 45° of the most common one (counted in 30° bins).</summary>
    private static List<Pair> CommonTurn(List<Pair> matches)
    {
        const int bins = 12;
        var counts = new int[bins];
        foreach (var m in matches)
        {
            counts[(int)(m.Turn / 30) % bins]++;
        }

        int peak = 0, peakCount = -1;
        for (int b = 0; b < bins; b++)
        {
            int c = counts[(b + bins - 1) % bins] + counts[b] + counts[(b + 1) % bins];
            if (c > peakCount)
            {
                peak = b;
                peakCount = c;
            }
        }

        float centre = peak * 30 + 15;
        return matches.Where(m => Math.Abs((m.Turn - centre + 540) % 360 - 180) <= 45).ToList();
    }

    /// <summary>
    /// The targets worth matching: of a dataset's many, those most of the frame's features find their nearest on
    /// through the dataset's vocabulary (with a ratio test, so look-alike details vote for none), at most
    /// <see cref="CandidateLimit"/>: matching then costs the same for a thousand targets as for a dozen. Each with its
    /// share of the best one's votes (1 where the dataset has no vocabulary).
    /// </summary>
    private (ImageTarget Target, double Share)[] Candidates(ImageTarget[] usable, ulong[] words)
    {
        var picked = new List<(ImageTarget Target, double Share)>();
        LastVotes = new();
        foreach (var group in usable.GroupBy(t => t.Vocabulary))
        {
            var vocabulary = group.Key;
            if (vocabulary == null)
            {
                picked.AddRange(group.Select(t => (t, 1.0)));
                continue;
            }

            var votes = vocabulary.Votes(words, (int)MaxDistance, VoteChecks);
            var ranked = group.Select(t => (Target: t, Votes: votes[vocabulary.IndexOf(t)])).OrderByDescending(c => c.Votes).ToList();
            LastVotes.AddRange(ranked.Take(40).Select(c => (c.Target.Name, c.Votes)));
            // A few targets share the frame's votes among them, so each gets a handful by chance and a share of the best
            // one's tells them apart; among many a card in view may have only two or three, and one is chance.
            int floor = ranked.Count <= CandidateLimit ? Math.Max(1, (int)Math.Ceiling(ranked[0].Votes * VoteShare)) : MinVotes;
            picked.AddRange(ranked.Take(CandidateLimit).Where(c => c.Votes >= floor).Select(c => (c.Target, c.Votes / (double)Math.Max(1, ranked[0].Votes))));
        }

        // In the dataset's order, so the same frame always gives the same matches.
        var order = usable.Select((t, i) => (t, i)).ToDictionary(p => p.t, p => p.i);
        return picked.OrderBy(c => order[c.Target]).ToArray();
    }

    /// <summary>The votes of the targets in the last call (of datasets with a vocabulary), most first, for diagnostics.</summary>
    public List<(string Name, int Votes)> LastVotes { get; private set; } = new();

    private HammingIndex IndexFor(int stage, ImageTarget[] targets)
    {
        if (indexes[stage] is not { } index || !index.Targets.SequenceEqual(targets))
        {
            index = new HammingIndex(targets);
            indexes[stage] = index;
        }

        return index;
    }

    public void Forget() => Array.Clear(indexes);

    /// <summary>
    /// A card filling an HD frame spreads its detail over more pixels and coarser pyramid levels, whose share of
    /// the features shrinks with their area; the budget grows with the frame's side so such a card keeps enough.
    /// </summary>
    private FrameFeatures FeaturesFor(Size size)
    {
        double side = Math.Sqrt(size.Width * (double)size.Height / (640.0 * 480));
        int budget = (int)Math.Round(baseFeatures * Math.Max(1, side));
        if (frameFeatures == null || budget != frameBudget)
        {
            frameFeatures?.Dispose();
            frameFeatures = new FrameFeatures(budget);
            frameBudget = budget;
        }

        return frameFeatures;
    }

    public void Dispose() => frameFeatures?.Dispose();
}
