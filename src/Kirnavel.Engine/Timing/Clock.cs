namespace Kirnavel.Engine.Timing;

/// <summary>
/// The one clock of a world: frame time and fixed steps. The host (or a test) advances it by the frame's
/// delta; it never reads the wall clock itself, so tests own time.
/// </summary>
public sealed class Clock
{
    private double time;
    private double fixedTime;
    private double accumulator;

    public Clock(int fixedStepsPerSecond = 50) => FixedDeltaTime = 1f / fixedStepsPerSecond;

    /// <summary>Seconds since the first frame, at the start of the current frame.</summary>
    public float Time => (float)time;

    public double TimeExact => time;

    public float DeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; }

    /// <summary>Time of the fixed step being run (or of the last one).</summary>
    public float FixedTime => (float)fixedTime;

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    /// <summary>Frames per second the host should aim for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Longest frame the clock accepts, so a stall does not run hundreds of fixed steps at once.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while a fixed step runs: its hooks, its systems and the routines that waited for it.</summary>
    public bool InFixedStep { get; private set; }

    internal int BeginFrame(float deltaSeconds)
    {
        var dt = Math.Clamp(deltaSeconds, 0f, MaxDeltaTime);
        DeltaTime = dt;
        time += dt;
        accumulator += dt;
        int steps = 0;
        // A small tolerance so 1/60 frames add up to exact 1/50 steps despite float rounding.
        while (accumulator + 1e-7 >= FixedDeltaTime)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }

        return steps;
    }

    internal void BeginFixedStep()
    {
        fixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void EndFrame() => FrameCount++;
}
