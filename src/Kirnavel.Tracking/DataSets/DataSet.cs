using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// A target dataset owned by the <see cref="ObjectTracker"/> that created it: empty until loaded from an .xml
/// file (and the .dat beside it), its targets take part in tracking while it is active.
/// </summary>
public sealed class DataSet
{
    private IReadOnlyList<ImageTarget> targets = Array.Empty<ImageTarget>();

    internal DataSet(ObjectTracker owner) => Owner = owner;

    internal ObjectTracker Owner { get; }

    public IReadOnlyList<ImageTarget> Targets => targets;

    /// <summary>The .xml file it was loaded from, or null.</summary>
    public string? Path { get; private set; }

    public bool IsLoaded => Path != null;

    public bool IsActive { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Why the last load failed (for diagnostics; loading itself writes nothing to the log).</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// Reads the dataset from the absolute path of its .xml file and the .dat file of the same base name beside it.
    /// False when the files are missing, damaged or of another format, and for a dataset already loaded or destroyed.
    /// </summary>
    public bool Load(string absoluteXmlPath)
    {
        if (IsDestroyed || IsLoaded)
        {
            LastError = IsDestroyed ? "the dataset was destroyed" : "the dataset is already loaded";
            return false;
        }

        if (!DataSetPreload.TryTake(absoluteXmlPath, out var read, out var error))
        {
            read = DataSetReader.TryRead(absoluteXmlPath, out error);
        }

        if (read == null)
        {
            LastError = error;
            return false;
        }

        targets = read;
        Path = absoluteXmlPath;
        LastError = null;
        return true;
    }

    /// <summary>Releases every target's images (when the dataset is destroyed); a target still being tracked lets go after its frame.</summary>
    internal void Release()
    {
        foreach (var t in targets)
        {
            t.Retire();
        }
    }

    public bool Contains(string targetName) => targets.Any(t => t.Name == targetName);

    public override string ToString() => Path ?? "(empty dataset)";
}
