using System.Collections.Concurrent;
using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>What every build step shares: the output folder, stamps, writers, the narrator and the report.</summary>
public sealed class BuildContext
{
    private readonly ConcurrentDictionary<string, Lazy<float[]>> sounds = new(StringComparer.Ordinal);

    public BuildContext(string outDir, Narrator narrator, bool force, string toolFingerprint)
    {
        OutDir = Path.GetFullPath(outDir);
        Stamps = new StampStore(OutDir);
        Narrator = narrator;
        Force = force;
        ToolFingerprint = toolFingerprint;
    }

    public string OutDir { get; }

    public StampStore Stamps { get; }

    public Narrator Narrator { get; }

    public bool Force { get; }

    /// <summary>Changes whenever the builder's code changes, so new code rebuilds what old code made.</summary>
    public string ToolFingerprint { get; }

    public BuildReport Report { get; } = new();

    /// <summary>Sounds that do not depend on the language are made once and shared by every bundle of a product.</summary>
    public float[] SharedSound(string key, Func<float[]> make) => sounds.GetOrAdd(key, _ => new Lazy<float[]>(make)).Value;

    /// <summary>Runs a step unless its stamp says its outputs are current; the step returns the files it wrote.</summary>
    public void RunStep(string key, string inputs, Func<IReadOnlyList<string>> step)
    {
        string fingerprint = StampStore.Fingerprint(ToolFingerprint, inputs);
        if (!Force && Stamps.IsCurrent(key, fingerprint))
        {
            Report.AddSkipped(key);
            return;
        }

        var outputs = step();
        Stamps.Record(key, fingerprint, outputs);
        Report.AddBuilt(key);
    }
}
