using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;

namespace Kirnavel.TestSupport;

/// <summary>
/// A camera source that passes frames through from another source, counts its reads, and throws whatever
/// <see cref="Fault"/> makes for a read while it is set: a camera or driver going wrong, as the worker meets it.
/// </summary>
public sealed class FaultySource : ICameraSource
{
    private readonly ICameraSource inner;
    private int reads;

    public FaultySource(ICameraSource inner) => this.inner = inner;

    /// <summary>Makes the exception the next reads throw; null lets them through. Set from the test thread.</summary>
    public volatile Func<Exception>? Fault;

    public int Reads => Volatile.Read(ref reads);

    public string Description => "faulty " + inner.Description;

    public CameraIntrinsics Intrinsics => inner.Intrinsics;

    public CameraFrame? Read(double time)
    {
        Interlocked.Increment(ref reads);
        if (Fault is { } fault)
        {
            throw fault();
        }

        return inner.Read(time);
    }

    public void ShowTargets(IReadOnlyList<ImageTarget> targets) => inner.ShowTargets(targets);

    public bool SetFocusMode(FocusMode mode) => inner.SetFocusMode(mode);

    public void Dispose() => inner.Dispose();
}
