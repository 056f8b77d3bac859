using System.Collections;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Hooks run in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component enters a world (for a template copy, after the whole copy is built);</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled and active in the hierarchy;</item>
/// <item><see cref="OnStart"/> once, before its first fixed step or update;</item>
/// <item>each frame, in the phases of <see cref="FramePhase"/>: <see cref="OnFixedStep"/> for every fixed step due, <see cref="OnUpdate"/>, routines,
/// <see cref="OnAfterUpdate"/>, then, after drawing, <see cref="OnEndOfFrame"/>;</item>
/// <item><see cref="OnDisabled"/> each time it stops being enabled and active;</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Enable and disable hooks fire only when the state really changes. Within a frame each per-frame hook checks
/// again: a component switched off, deactivated or destroyed by an earlier one gets no further hooks that frame,
/// and one created during the frame gets none before its start (so a component made in an update or a routine
/// starts, and first updates, in the next frame). A hook that throws is logged once with its object's path, the
/// component is switched off, and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the component lives in; throws for a component of a template.</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a world.");

    public string Name => sceneObject?.Name ?? GetType().Name;

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>Whether the enable hook has run without a matching disable.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Destroyed (itself or its object) this frame; gone at the end of it.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>
    /// Whether the per-frame hooks still reach it now: a component switched off, deactivated or destroyed earlier in
    /// the frame gets none of them, and one made during the frame gets none before its start.
    /// </summary>
    internal bool RunsThisFrame => IsLive && IsStarted && !DestroyPending;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            sceneObject?.World?.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is { ActiveInHierarchy: true };

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnAfterUpdate()
    {
    }

    protected internal virtual void OnEndOfFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Whether a per-frame hook is overridden, so the world can skip components that only react to events.</summary>
    internal HookSet Hooks { get; private set; }

    /// <summary>Starts a routine hosted by this component. It stops when the host object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => sceneObject?.World?.Routines.StopAll(this);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy()
    {
        if (sceneObject?.World is { } world)
        {
            world.Destroy(this);
        }
        else
        {
            MarkDestroyed();
            sceneObject?.RemoveComponent(this);
        }
    }

    internal void AttachTo(SceneObject owner)
    {
        sceneObject = owner;
        Hooks = HookSet.Of(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>A fresh copy for a template instance: same settings, none of the engine's runtime state.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.sceneObject = null;
        copy.IsCreated = false;
        copy.IsStarted = false;
        copy.IsLive = false;
        copy.IsDestroyed = false;
        copy.DestroyPending = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on '{sceneObject?.Path}'";
}
