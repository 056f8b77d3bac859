using System.Diagnostics;
using System.Numerics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The natural-feature tracker over camera frames, with no scene attached. Per frame: found targets are followed
/// by optical flow from the previous frame and re-anchored to their reference image every few frames; the others
/// are searched for with features (every frame while nothing is tracked, every few frames otherwise, and at once
/// for a target whose track weakened); each seen target gets a pose from the camera intrinsics, smoothed.
/// Not thread-safe: one thread at a time calls it.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    /// <summary>Anchors that must re-align for a track to stay anchored, and for a first detection to count.</summary>
    private const double FollowInlierRatio = 0.3;
    private const double DetectInlierRatio = 0.45;
    private const int MaxUnanchoredFrames = 2;

    /// <summary>A target's prepared images are dropped after this many frames unaligned (about three seconds), made again on sight.</summary>
    internal const int ImagesKeptIdleFrames = 90;
    private readonly TrackerSettings settings;
    private readonly Dictionary<TargetKind, TargetDetector> detectors = new();
    private readonly List<TargetTrack> tracks = new();
    private readonly ImagePreparer picturePreparer = new();
    private readonly LinePreparer linePreparer = new();
    /// <summary>The grey frame, this one and the last: cards are followed on it from frame to frame.</summary>
    private Mat gray = new();
    private Mat lastGray = new();
    /// <summary>The whole frame as each kind of target sees it, made only on frames that search for cards.</summary>
    private readonly Dictionary<TargetKind, Mat> viewBuffers = new();
    /// <summary>One a followed card, so cards re-anchored on their own region do it each on its own core.</summary>
    private readonly List<RegionAligner> regionAligners = new();
    private long frameIndex;
    private long lastDetection = long.MinValue / 2;

    public ImageTracker(TrackerSettings? settings = null)
    {
        this.settings = settings ?? new TrackerSettings();
    }

    public TrackerSettings Settings => settings;

    public IReadOnlyList<ImageTarget> Targets => tracks.Select(t => t.Target).ToList();

    public TrackerFrameStats LastStats { get; private set; }

    /// <summary>The stages of the last frame's search, one entry a kind of target searched, for diagnostics.</summary>
    internal List<SearchStages> LastSearches { get; } = new();

    internal readonly record struct SearchStages(TargetKind Kind, (double Features, double Choosing, double Matching, double Fitting) Detector, int Fits, double AlignMs, string[] Fitted, int Rows, int Queries);

    /// <summary>Sets the targets that take part; targets that stay keep their tracks.</summary>
    public void SetTargets(IEnumerable<ImageTarget> targets)
    {
        var wanted = targets.ToList();
        if (tracks.RemoveAll(t => !wanted.Contains(t.Target)) > 0)
        {
            ForgetIndexes();
        }

        foreach (var target in wanted)
        {
            if (tracks.All(t => t.Target != target))
            {
                tracks.Add(new TargetTrack(target) { Order = tracks.Count });
            }
        }
    }

    /// <summary>Drops the matching indexes, which hold their targets' features, once targets left.</summary>
    private void ForgetIndexes()
    {
        foreach (var d in detectors.Values)
        {
            d.Forget();
        }
    }

    /// <summary>Forgets every track (after a pause, or when frames stop being consecutive).</summary>
    public void Reset()
    {
        foreach (var t in tracks)
        {
            t.Lose(false);
        }

        // Flow never runs across a reset.
        lastGray.Dispose();
        lastGray = new Mat();
    }

    /// <summary>Processes one frame (8-bit BGR or grey) taken at the given time; returns every target with a pose.</summary>
    public IReadOnlyList<TargetObservation> Process(Mat frame, CameraIntrinsics intrinsics, double timeSeconds)
    {
        // Targets whose dataset was destroyed meanwhile drop out; the others keep their images until the frame is done.
        var inUse = tracks.Where(t => t.Target.TryUse()).ToList();
        if (inUse.Count != tracks.Count)
        {
            tracks.RemoveAll(t => !inUse.Contains(t));
            ForgetIndexes();
        }

        try
        {
            return ProcessInUse(frame, intrinsics, timeSeconds);
        }
        finally
        {
            foreach (var t in inUse)
            {
                t.Target.AgeImages(ImagesKeptIdleFrames);
                t.Target.EndUse();
            }
        }
    }

    private IReadOnlyList<TargetObservation> ProcessInUse(Mat frame, CameraIntrinsics intrinsics, double timeSeconds)
    {
        var k = intrinsics.ScaledTo(frame.Cols, frame.Rows);
        var clock = Stopwatch.StartNew();
        frameIndex++;
        LocalContrast.ToGray(frame, gray);
        var views = new Dictionary<TargetKind, Mat>();
        Mat View(TargetKind kind)
        {
            if (!views.TryGetValue(kind, out var view))
            {
                if (!viewBuffers.TryGetValue(kind, out view))
                {
                    view = new Mat();
                    viewBuffers[kind] = view;
                }

                if (kind == TargetKind.LineArt)
                {
                    linePreparer.Prepare(gray, view);
                }
                else
                {
                    picturePreparer.Prepare(gray, view);
                }

                views[kind] = view;
            }

            return view;
        }

        // A search due this frame prepares the whole frame first, so the followed cards are re-anchored on it for free.
        var following = tracks.Where(t => t.IsTracked).ToArray();
        if (following.Length < tracks.Count && (following.Length == 0 || frameIndex - lastDetection >= settings.DetectionInterval))
        {
            foreach (var kind in tracks.Select(t => t.Target.Kind).Distinct())
            {
                View(kind);
            }
        }

        double prepareMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var detectedThisFrame = new HashSet<TargetTrack>();
        var seenThisFrame = new HashSet<TargetTrack>();
        bool weakened = false;
        // Cards are followed independently, each on its own core; OpenCV itself runs single-threaded, which is
        // faster for operations on regions this small than splitting each of them.
        var followed = new bool[following.Length];
        while (regionAligners.Count < following.Length)
        {
            regionAligners.Add(new RegionAligner());
        }

        Parallel.For(0, following.Length, i => followed[i] = Follow(following[i], views, regionAligners[i], k, timeSeconds));

        for (int i = 0; i < following.Length; i++)
        {
            if (followed[i])
            {
                seenThisFrame.Add(following[i]);
            }
            else
            {
                weakened = true;
            }
        }

        double followMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var candidates = tracks.Where(t => !seenThisFrame.Contains(t)).ToList();
        bool detect = candidates.Count > 0
                      && (seenThisFrame.Count == 0 || weakened || frameIndex - lastDetection >= settings.DetectionInterval);
        LastSearches.Clear();
        if (detect)
        {
            lastDetection = frameIndex;
            // The cards followed this frame own the features on them, so they lend no look-alike evidence to the others.
            var known = seenThisFrame.Select(Outline).ToList();
            // Pictures first: the cards found on them own their part of the frame too, so the colouring pages' search
            // on the line map looks only at the rest.
            foreach (var group in candidates.GroupBy(c => c.Target.Kind).OrderBy(g => g.Key == TargetKind.LineArt).ToList())
            {
                foreach (var track in DetectAmong(group.ToList(), group.Key, View(group.Key), k, timeSeconds, known))
                {
                    seenThisFrame.Add(track);
                    detectedThisFrame.Add(track);
                    known.Add(Outline(track));
                }
            }
        }

        double detectMs = clock.Elapsed.TotalMilliseconds;
        var observations = new List<TargetObservation>();
        foreach (var track in tracks)
        {
            if (seenThisFrame.Contains(track))
            {
                track.Missed = 0;
                track.Last = track.Last! with { Status = detectedThisFrame.Contains(track) ? TrackingStatus.Detected : TrackingStatus.Tracked };
                observations.Add(track.Last);
            }
            else if (track.IsTracked)
            {
                track.Missed++;
                if (track.Missed > settings.LostToleranceFrames)
                {
                    track.Lose(settings.ExtendedTracking);
                }
                else
                {
                    // Held through a short miss so the card does not flicker, but never passed off as seen.
                    track.Last = track.Last! with { Status = TrackingStatus.Limited };
                    observations.Add(track.Last);
                }
            }

            if (!track.IsTracked && track.IsExtended && track.Last != null)
            {
                observations.Add(track.Last with { Status = TrackingStatus.ExtendedTracked });
            }
        }

        (lastGray, gray) = (gray, lastGray);
        LastStats = new TrackerFrameStats(prepareMs, followMs, detectMs, detect, tracks.Count(t => t.IsTracked));
        return observations;
    }

    /// <summary>
    /// Flow from the last frame on the grey frame, re-anchored to the reference when it is due; false when the track
    /// is too weak to trust.
    /// </summary>
    private bool Follow(TargetTrack track, IReadOnlyDictionary<TargetKind, Mat> views, RegionAligner regionAligner, CameraIntrinsics k, double time)
    {
        // Flow only from a frame the card was seen in: its points say nothing of the frame after a miss, and over a
        // still scene they would "follow" a card that has gone.
        var flow = track.Missed == 0 && track.Last != null && lastGray.Size() == gray.Size() ? CardFlow.Follow(track, lastGray, gray) : null;

        // Re-anchoring to the reference holds the corners to the card: on a frame prepared whole for a search anyway,
        // when the flow's points stop agreeing, and otherwise every few frames, cards taking turns so the cost stays
        // even from frame to frame. In between the flow, which nearly all its points agreed on, carries the track.
        var kind = track.Target.Kind;
        bool anchorNow = flow == null || flow.Slipping || views.ContainsKey(kind) || track.Unanchored >= settings.AnchorInterval
                         || (frameIndex + track.Order) % settings.AnchorInterval == 0;
        if (!anchorNow && Accept(track, flow!.H, k, time, checkConsistency: false))
        {
            track.RefPoints = flow.RefPoints;
            track.FramePoints = flow.FramePoints;
            track.Unanchored++;
            return true;
        }

        var start = flow?.H ?? track.H;
        var aligned = views.TryGetValue(kind, out var view)
            ? TargetAligner.Align(track.Target, start, view, 1, FollowInlierRatio)
            : regionAligner.Align(gray, track.Target, start, FollowInlierRatio);
        if (aligned != null && Accept(track, aligned.H, k, time, checkConsistency: false))
        {
            track.RefPoints = aligned.RefPoints;
            track.FramePoints = aligned.FramePoints;
            track.Unanchored = 0;
            return true;
        }

        // Flow alone carries the track through a few frames past its anchoring (motion blur, a hand passing); longer, it may drift.
        if (flow != null && track.Unanchored < settings.AnchorInterval + MaxUnanchoredFrames && Accept(track, flow.H, k, time, checkConsistency: false))
        {
            track.RefPoints = flow.RefPoints;
            track.FramePoints = flow.FramePoints;
            track.Unanchored++;
            return true;
        }

        return false;
    }

    private IEnumerable<TargetTrack> DetectAmong(List<TargetTrack> candidates, TargetKind kind, Mat prepared, CameraIntrinsics k, double time, List<Point2f[]> known)
    {
        var found = new List<TargetTrack>();
        if (!detectors.TryGetValue(kind, out var detector))
        {
            detector = new TargetDetector(settings.FrameFeatures, settings.EnlargedSearchInterval);
            detectors[kind] = detector;
        }

        var detected = detector.Detect(prepared, candidates.Select(t => t.Target).ToList(), known).OrderByDescending(c => c.Inliers).ToArray();
        var aligning = Stopwatch.StartNew();
        // Aligned until a pass fits enough anchors, then once more from a warp that already fits, for sub-pixel
        // corners. Cards are aligned each on its own core; they only read the frame and their own reference.
        var alignments = new TargetAligner.Result?[detected.Length];
        Parallel.For(0, detected.Length, i => alignments[i] = TargetAligner.AlignDetected(detected[i].Target, detected[i].H, prepared, DetectInlierRatio));
        LastSearches.Add(new SearchStages(kind, detector.LastTimes, detector.LastFits, aligning.Elapsed.TotalMilliseconds, detected.Select(d => d.Target.Name).ToArray(),
            detector.LastRows, detector.LastQueries));
        for (int i = 0; i < detected.Length; i++)
        {
            var c = detected[i];
            var track = candidates.First(t => t.Target == c.Target);
            var aligned = alignments[i];
            if (aligned == null)
            {
                continue;
            }

            bool wasHeld = track.IsTracked;
            if (!wasHeld)
            {
                track.Smoother.Reset();
            }

            if (Accept(track, aligned.H, k, time, checkConsistency: true))
            {
                track.IsTracked = true;
                track.IsExtended = false;
                track.RefPoints = aligned.RefPoints;
                track.FramePoints = aligned.FramePoints;
                track.Unanchored = 0;
                found.Add(track);
            }
        }

        return found;
    }

    private static Point2f[] Outline(TargetTrack track) => track.Last!.Corners.Select(c => new Point2f(c.X, c.Y)).ToArray();

    /// <summary>Takes a homography for the track if its outline and pose are possible; updates the pose and observation.</summary>
    private bool Accept(TargetTrack track, double[] h, CameraIntrinsics k, double time, bool checkConsistency)
    {
        var target = track.Target;
        var corners = Homography.Corners(h, target.ReferenceWidth, target.ReferenceHeight);
        if (!Homography.IsPlausibleOutline(corners, new Size(k.Width, k.Height), 400))
        {
            return false;
        }

        // A fresh detection solves from scratch; a followed card continues from its last pose.
        var estimate = checkConsistency
            ? PoseEstimator.Estimate(corners!, target.WidthMetres, target.HeightMetres, k)
            : PoseEstimator.Estimate(corners!, target.WidthMetres, target.HeightMetres, k, track.PoseR, track.PoseT);
        if (estimate == null)
        {
            return false;
        }

        // A homography from false matches rarely fits any view of a card of this aspect, whatever the lens; the
        // intrinsics are not trusted here, since a webcam's are a guess until it is calibrated.
        if (checkConsistency && !PlanarViewCheck.Judge(h, target.ReferenceWidth, target.ReferenceHeight, target.WidthMetres,
                target.HeightMetres, k.Cx, k.Cy, k.Width).IsPlausible)
        {
            return false;
        }

        var pose = settings.SmoothPoses ? track.Smoother.Filter(estimate.Value.Pose, time) : estimate.Value.Pose;
        track.H = h;
        track.PoseR = estimate.Value.R;
        track.PoseT = estimate.Value.T;
        track.Last = new TargetObservation(target.Name, TrackingStatus.Tracked,
            corners!.Select(c => new Vector2(c.X, c.Y)).ToArray(), h, target.ReferenceWidth, target.ReferenceHeight, pose);
        return true;
    }

    public void Dispose()
    {
        foreach (var d in detectors.Values)
        {
            d.Dispose();
        }

        picturePreparer.Dispose();
        linePreparer.Dispose();
        foreach (var m in viewBuffers.Values)
        {
            m.Dispose();
        }

        viewBuffers.Clear();
        foreach (var aligner in regionAligners)
        {
            aligner.Dispose();
        }

        gray.Dispose();
        lastGray.Dispose();
    }
}
