using System.Diagnostics;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Bench;

/// <summary>
/// The named phases a benchmark's script marks with "bench-phase NAME" ("none" between them): the frame times and
/// wall seconds of each, summed over every time the phase comes round.
/// </summary>
public sealed class BenchPhases
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private double started;

    public string Current { get; private set; } = "none";

    /// <summary>Each phase's frame times in milliseconds, in the order the phases first came.</summary>
    public Dictionary<string, List<double>> Frames { get; } = new();

    public Dictionary<string, double> Seconds { get; } = new();

    /// <summary>Called with the phase that ends and the one that begins.</summary>
    public event Action<string, string>? Changed;

    public void AddStepTo(ScriptStepTable steps) => steps.Register("bench-phase", line =>
    {
        line.Expect(1, "bench-phase NAME");
        var name = line.Arg(0);
        return _ => Enter(name);
    });

    /// <summary>Records one frame's time in the current phase, if any; true when it was recorded.</summary>
    public bool Record(double ms)
    {
        if (!Frames.TryGetValue(Current, out var list))
        {
            return false;
        }

        list.Add(ms);
        return true;
    }

    public double FramesPerSecond(string phase) => Frames[phase].Count / Seconds[phase];

    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    private IEnumerator<object?> Enter(string name)
    {
        if (Current != "none")
        {
            Seconds[Current] = Seconds.GetValueOrDefault(Current) + wall.Elapsed.TotalSeconds - started;
        }

        var ended = Current;
        Current = name;
        started = wall.Elapsed.TotalSeconds;
        if (name != "none" && !Frames.ContainsKey(name))
        {
            Frames[name] = new();
        }

        Changed?.Invoke(ended, name);
        yield break;
    }
}
