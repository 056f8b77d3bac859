using System.Diagnostics;
using System.Numerics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The natural-feature tracker over camera frames, with no scene attached. Per frame: found targets are followed
/// by optical flow from the previous frame and re-anchored to their reference image; the others are searched
/// for with features (every frame while nothing is tracked, every few frames otherwise, and at once for a
/// target whose track weakened); each seen target gets a pose from the camera intrinsics, smoothed.
/// Not thread-safe: one thread at a time calls it.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    /// <summary>Anchors that must re-align for a track to stay anchored, and for a first detection to count.</summary>
    private const double FollowInlierRatio = 0.3;
    private const double DetectInlierRatio = 0.45;
    private const int MinFlowPoints = 8;
    private const double MinFlowAgreement = 0.6;
    private const int MaxUnanchoredFrames = 2;

    /// <summary>A target's prepared images are dropped after this many frames unaligned (about three seconds), made again on sight.</summary>
    internal const int ImagesKeptIdleFrames = 90;
    private readonly TrackerSettings settings;
    private readonly Dictionary<TargetKind, TargetDetector> detectors = new();
    private readonly List<TargetTrack> tracks = new();
    private readonly ImagePreparer picturePreparer = new();
    private readonly LinePreparer linePreparer = new();
    /// <summary>The frame as each kind of target sees it, this frame and the last.</summary>
    private Dictionary<TargetKind, Mat> previous = new();
    private Dictionary<TargetKind, Mat> spare = new();
    private long frameIndex;
    private long lastDetection = long.MinValue / 2;

    public ImageTracker(TrackerSettings? settings = null)
    {
        this.settings = settings ?? new TrackerSettings();
    }

    public TrackerSettings Settings => settings;

    public IReadOnlyList<ImageTarget> Targets => tracks.Select(t => t.Target).ToList();

    public TrackerFrameStats LastStats { get; private set; }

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

        foreach (var m in previous.Values)
        {
            m.Dispose();
        }

        previous = new();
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
        var views = new Dictionary<TargetKind, Mat>();
        foreach (var kind in tracks.Select(t => t.Target.Kind).Distinct())
        {
            var view = spare.Remove(kind, out var reused) ? reused : new Mat();
            if (kind == TargetKind.LineArt)
            {
                linePreparer.Prepare(frame, view);
            }
            else
            {
                picturePreparer.Prepare(frame, view);
            }

            views[kind] = view;
        }

        double prepareMs = clock.Elapsed.TotalMilliseconds;
        frameIndex++;

        clock.Restart();
        var detectedThisFrame = new HashSet<TargetTrack>();
        var seenThisFrame = new HashSet<TargetTrack>();
        bool weakened = false;
        // Cards are followed independently, each on its own core; OpenCV itself runs single-threaded, which is
        // faster for operations on regions this small than splitting each of them.
        var following = tracks.Where(t => t.IsTracked).ToArray();
        var followed = new bool[following.Length];
        var last = previous;
        Parallel.For(0, following.Length, i =>
        {
            var kind = following[i].Target.Kind;
            if (last.TryGetValue(kind, out var before) && before.Size() == views[kind].Size())
            {
                followed[i] = Follow(following[i], before, views[kind], k, timeSeconds);
            }
        });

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
        if (detect)
        {
            lastDetection = frameIndex;
            // The cards followed this frame own the features on them, so they lend no look-alike evidence to the others.
            var known = seenThisFrame.Select(t => t.Last!.Corners.Select(c => new Point2f(c.X, c.Y)).ToArray()).ToList();
            foreach (var track in candidates.GroupBy(c => c.Target.Kind).SelectMany(g => DetectAmong(g.ToList(), g.Key, views[g.Key], k, timeSeconds, known)).ToList())
            {
                seenThisFrame.Add(track);
                detectedThisFrame.Add(track);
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

        foreach (var (kind, view) in previous)
        {
            if (views.ContainsKey(kind))
            {
                spare[kind] = view;
            }
            else
            {
                view.Dispose();
            }
        }

        previous = views;
        LastStats = new TrackerFrameStats(prepareMs, followMs, detectMs, detect, tracks.Count(t => t.IsTracked));
        return observations;
    }

    /// <summary>Flow from the last frame, then re-anchoring to the reference; false when the track is too weak to trust.</summary>
    private bool Follow(TargetTrack track, Mat previousFrame, Mat prepared, CameraIntrinsics k, double time)
    {
        double[]? flowH = null;
        Point2f[] flowRef = Array.Empty<Point2f>(), flowFrame = Array.Empty<Point2f>();
        // Flow only from a frame the card was seen in: its points say nothing of the frame after a miss, and over a
        // still scene they would "follow" a card that has gone.
        if (track.Missed == 0 && track.FramePoints.Length >= MinFlowPoints && track.Last != null)
        {
            // Flow only over the card's neighbourhood: the pyramids of the whole frame would cost more than the flow.
            var roi = FlowRegion(track.Last.Corners, prepared.Size());
            using var prevRoi = new Mat(previousFrame, roi);
            using var curRoi = new Mat(prepared, roi);
            // A predicted homography needs only a few dozen points; the alignment that follows uses them all.
            int step = Math.Max(1, track.FramePoints.Length / 48);
            var picked = Enumerable.Range(0, track.FramePoints.Length).Where(i => i % step == 0).ToArray();
            var start = picked.Select(i => new Point2f(track.FramePoints[i].X - roi.X, track.FramePoints[i].Y - roi.Y)).ToArray();
            var next = (Point2f[])start.Clone();
            Cv2.CalcOpticalFlowPyrLK(prevRoi, curRoi, start, ref next, out var status, out var err,
                new Size(15, 15), 3, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03), OpticalFlowFlags.None);
            var src = new List<Point2f>();
            var dst = new List<Point2f>();
            for (int i = 0; i < next.Length; i++)
            {
                var p = new Point2f(next[i].X + roi.X, next[i].Y + roi.Y);
                if (status[i] == 1 && err[i] < TargetAligner.MaxPatchError(track.Target.Kind) && p.X >= 0 && p.Y >= 0 && p.X < prepared.Cols && p.Y < prepared.Rows)
                {
                    src.Add(track.RefPoints[picked[i]]);
                    dst.Add(p);
                }
            }

            if (src.Count >= MinFlowPoints)
            {
                using var srcMat = Mat.FromArray(src.ToArray());
                using var dstMat = Mat.FromArray(dst.ToArray());
                using var mask = new Mat();
                using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 3.0, mask, 500, 0.995);
                // Most of the followed points must agree, or the flow latched onto something else.
                int agreeing = h.Empty() ? 0 : Cv2.CountNonZero(mask);
                if (agreeing >= MinFlowPoints && agreeing >= MinFlowAgreement * start.Length)
                {
                    flowH = Homography.FromMat(h);
                    var keep = Enumerable.Range(0, src.Count).Where(i => mask.At<byte>(i) != 0).ToArray();
                    flowRef = keep.Select(i => src[i]).ToArray();
                    flowFrame = keep.Select(i => dst[i]).ToArray();
                }
            }
        }

        // Re-anchoring to the reference every other frame is enough against drift; in between the flow, which most
        // points agreed on, carries the track. Cards take turns so the cost stays even from frame to frame.
        bool anchorNow = flowH == null || track.Unanchored > 0 || (frameIndex + track.Order) % settings.AnchorInterval == 0;
        if (!anchorNow && Accept(track, flowH!, k, time, checkConsistency: false))
        {
            track.RefPoints = flowRef;
            track.FramePoints = flowFrame;
            track.Unanchored++;
            return true;
        }

        var aligned = TargetAligner.Align(track.Target, flowH ?? track.H, prepared, 1, FollowInlierRatio);
        if (aligned != null && Accept(track, aligned.H, k, time, checkConsistency: false))
        {
            track.RefPoints = aligned.RefPoints;
            track.FramePoints = aligned.FramePoints;
            track.Unanchored = 0;
            return true;
        }

        // Flow alone carries the track through a frame or two (motion blur, a hand passing); longer, it may drift.
        if (flowH != null && track.Unanchored < MaxUnanchoredFrames + 1 && Accept(track, flowH, k, time, checkConsistency: false))
        {
            track.RefPoints = flowRef;
            track.FramePoints = flowFrame;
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
            detector = new TargetDetector(settings.FrameFeatures);
            detectors[kind] = detector;
        }

        var detected = detector.Detect(prepared, candidates.Select(t => t.Target).ToList(), known).OrderByDescending(c => c.Inliers).ToArray();
        // Two alignment passes: the second starts from a warp that already fits, for sub-pixel corners. Cards are
        // aligned each on its own core; they only read the frame and their own reference.
        var alignments = new TargetAligner.Result?[detected.Length];
        Parallel.For(0, detected.Length, i => alignments[i] = TargetAligner.Align(detected[i].Target, detected[i].H, prepared, 2, DetectInlierRatio));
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

    /// <summary>The card's last outline with room for the motion of one frame.</summary>
    private static Rect FlowRegion(Vector2[] corners, Size size)
    {
        const int margin = 48;
        int x0 = Math.Clamp((int)corners.Min(c => c.X) - margin, 0, size.Width - 1);
        int y0 = Math.Clamp((int)corners.Min(c => c.Y) - margin, 0, size.Height - 1);
        int x1 = Math.Clamp((int)corners.Max(c => c.X) + margin, x0 + 1, size.Width);
        int y1 = Math.Clamp((int)corners.Max(c => c.Y) + margin, y0 + 1, size.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose()
    {
        foreach (var d in detectors.Values)
        {
            d.Dispose();
        }

        picturePreparer.Dispose();
        linePreparer.Dispose();
        foreach (var m in previous.Values.Concat(spare.Values))
        {
            m.Dispose();
        }

        previous = new();
        spare = new();
    }
}
