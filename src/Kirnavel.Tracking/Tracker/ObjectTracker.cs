using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The world's image-target tracker (a world service): creates, activates, deactivates and destroys datasets,
/// and starts and stops tracking. The <see cref="TrackingEngine"/> runs the frames; this holds what takes part.
/// </summary>
public sealed class ObjectTracker
{
    private readonly TrackingEngine engine;
    private readonly List<DataSet> dataSets = new();

    internal ObjectTracker(TrackingEngine engine) => this.engine = engine;

    /// <summary>True while tracking runs (between a successful <see cref="Start"/> and <see cref="Stop"/>).</summary>
    public bool IsActive { get; private set; }

    /// <summary>Raised on the main thread whenever the set of active targets changes (the virtual desk lays out their cards).</summary>
    public event Action<IReadOnlyList<ImageTarget>>? ActiveTargetsChanged;

    public IReadOnlyList<DataSet> GetDataSets() => dataSets.ToList();

    public IReadOnlyList<DataSet> GetActiveDataSets() => dataSets.Where(d => d.IsActive).ToList();

    public IReadOnlyList<ImageTarget> ActiveTargets { get; private set; } = Array.Empty<ImageTarget>();

    /// <summary>Changes whenever the active targets or the running state change, so stale frame results can be told apart.</summary>
    internal int Version { get; private set; }

    public DataSet CreateDataSet()
    {
        var dataSet = new DataSet(this);
        dataSets.Add(dataSet);
        return dataSet;
    }

    /// <summary>Its targets take part in tracking; false for a dataset not loaded, not this tracker's, or whose target names clash with an active one.</summary>
    public bool ActivateDataSet(DataSet dataSet)
    {
        if (!Owns(dataSet) || !dataSet.IsLoaded || dataSet.IsActive)
        {
            return false;
        }

        var activeNames = ActiveTargets.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        if (dataSet.Targets.Any(t => activeNames.Contains(t.Name)))
        {
            return false;
        }

        dataSet.IsActive = true;
        ActiveChanged();
        return true;
    }

    public bool DeactivateDataSet(DataSet dataSet)
    {
        if (!Owns(dataSet) || !dataSet.IsActive)
        {
            return false;
        }

        dataSet.IsActive = false;
        ActiveChanged();
        return true;
    }

    /// <summary>
    /// Removes an inactive dataset. With <paramref name="destroyTrackables"/> the scene objects bound to its targets
    /// are destroyed too; without, they stay for their owners to remove.
    /// </summary>
    public bool DestroyDataSet(DataSet dataSet, bool destroyTrackables)
    {
        if (!Owns(dataSet) || dataSet.IsActive)
        {
            return false;
        }

        if (destroyTrackables)
        {
            foreach (var trackable in engine.World.FindComponents<ImageTargetTrackable>(includeInactive: true))
            {
                if (dataSet.Contains(trackable.TargetName))
                {
                    engine.World.Destroy(trackable.SceneObject);
                }
            }
        }

        dataSet.IsDestroyed = true;
        dataSets.Remove(dataSet);
        dataSet.Release();
        NativeHeap.TrimSoon();
        return true;
    }

    /// <summary>Starts tracking; false when there is no camera to track from.</summary>
    public bool Start()
    {
        if (!engine.HasCamera)
        {
            return false;
        }

        if (!IsActive)
        {
            IsActive = true;
            Version++;
        }

        return true;
    }

    /// <summary>Pauses tracking: no statuses are reported and every track is forgotten until the next start.</summary>
    public void Stop()
    {
        if (IsActive)
        {
            IsActive = false;
            Version++;
        }
    }

    private bool Owns(DataSet? dataSet) => dataSet != null && dataSet.Owner == this && !dataSet.IsDestroyed && dataSets.Contains(dataSet);

    private void ActiveChanged()
    {
        ActiveTargets = dataSets.Where(d => d.IsActive).SelectMany(d => d.Targets).ToList();
        Version++;
        ActiveTargetsChanged?.Invoke(ActiveTargets);
    }
}
