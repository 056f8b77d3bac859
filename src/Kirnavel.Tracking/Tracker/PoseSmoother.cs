/*
 * Smooths successive poses by blending each new one into the state kept from earlier calls, so
 * calls must come in time order. The first pose after construction or a reset passes through
 * unchanged and seeds that state.
 */
using System.Numerics;

namespace Kirnavel.Tracking.Tracker;

/// <summary>One-Euro smoothing of a pose: each position axis on its own, the rotation by a slerp whose amount follows the turning speed.</summary>
internal sealed class PoseSmoother
{
    private const double RotationMinCutoff = 1.5;
    private const double RotationBeta = 1.5;
    private readonly OneEuroFilter x = new(1.5, 30.0);
    private readonly OneEuroFilter y = new(1.5, 30.0);
    private readonly OneEuroFilter z = new(1.5, 30.0);
    private Quaternion rotation;
    private double angularSpeed;
    private double lastTime;
    private bool hasRotation;

    public void Reset()
    {
        x.Reset();
        y.Reset();
        z.Reset();
        hasRotation = false;
    }

    public TargetPose Filter(TargetPose raw, double time)
    {
        var p = new Vector3((float)x.Filter(raw.Position.X, time), (float)y.Filter(raw.Position.Y, time), (float)z.Filter(raw.Position.Z, time));
        return new TargetPose(p, FilterRotation(raw.Rotation, time));
    }

    private Quaternion FilterRotation(Quaternion q, double time)
    {
        if (!hasRotation)
        {
            hasRotation = true;
            rotation = q;
            angularSpeed = 0;
            lastTime = time;
            return q;
        }

        double dt = time - lastTime;
        // A repeated or backward timestamp would break the division below, so it counts as one 30
        // Hz frame.
        if (dt <= 1e-6)
        {
            dt = 1.0 / 30.0;
        }

        lastTime = time;
        // q and −q are the same rotation; matching signs makes the blend take the shorter arc.
        if (Quaternion.Dot(rotation, q) < 0)
        {
            q = Quaternion.Negate(q);
        }

        double angle = 2.0 * Math.Acos(Math.Clamp(Math.Abs(Quaternion.Dot(rotation, q)), 0.0, 1.0));
        angularSpeed += OneEuroFilter.Alpha(1.0, dt) * (angle / dt - angularSpeed);
        // At 30 Hz a still target gives alpha of about 0.24; turning at 2 rad/s lifts the cut-off
        // to 4.5 Hz and alpha to about 0.49.
        double alpha = OneEuroFilter.Alpha(RotationMinCutoff + RotationBeta * angularSpeed, dt);
        rotation = Quaternion.Normalize(Quaternion.Slerp(rotation, q, (float)alpha));
        return rotation;
    }
}
