using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Turns a target's per-frame statuses into found and lost events. On found it enables the renderers, colliders
/// and canvases below its object and then raises found; on lost it disables them and then raises lost. Found is
/// raised only on a change from not shown to shown; lost on a change from shown to not shown, and once at the
/// first report of a target that is not seen. Until then the content below stays hidden.
/// </summary>
public sealed class TargetEventSource : Component
{
    private readonly List<Action> foundListeners = new();
    private readonly List<Action> lostListeners = new();
    private bool reported;

    /// <summary>Which statuses count as found.</summary>
    public StatusFilterMode StatusFilter = StatusFilterMode.TrackedOrExtended;

    /// <summary>Whether the target is shown (its content enabled) now.</summary>
    public bool IsShown { get; private set; }

    public void AddFoundListener(Action listener) => foundListeners.Add(listener);

    public void RemoveFoundListener(Action listener) => foundListeners.Remove(listener);

    public void AddLostListener(Action listener) => lostListeners.Add(listener);

    public void RemoveLostListener(Action listener) => lostListeners.Remove(listener);

    /// <summary>
    /// Whether a status counts as found under the current filter. A held pose (limited) keeps a shown model up
    /// through a short miss but never brings one up.
    /// </summary>
    public bool CountsAsFound(TrackingStatus status) => status switch
    {
        TrackingStatus.Detected or TrackingStatus.Tracked => true,
        TrackingStatus.Limited => IsShown,
        TrackingStatus.ExtendedTracked => StatusFilter == StatusFilterMode.TrackedOrExtended,
        _ => false,
    };

    protected override void OnCreated()
    {
        // Nothing is shown before the tracker has seen the card.
        SetContentEnabled(false);
    }

    protected override void OnStart()
    {
        // Content added below the target after it was created is hidden too, unless the card is already seen.
        if (!IsShown)
        {
            SetContentEnabled(false);
        }
    }

    internal void OnStatusReported(TrackingStatus status)
    {
        bool found = CountsAsFound(status);
        bool first = !reported;
        reported = true;
        if (found && !IsShown)
        {
            IsShown = true;
            SetContentEnabled(true);
            Raise(foundListeners, "found");
        }
        else if (!found && (IsShown || first))
        {
            IsShown = false;
            SetContentEnabled(false);
            Raise(lostListeners, "lost");
        }
    }

    private void SetContentEnabled(bool enabled)
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Enabled = enabled;
        }

        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = enabled;
        }

        foreach (var canvas in SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            canvas.Enabled = enabled;
        }
    }

    private void Raise(List<Action> listeners, string what)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"A {what} listener of target '{SceneObject.Path}' failed: {ex}");
            }
        }
    }
}
