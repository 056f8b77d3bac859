using Kirnavel.Engine.Scene;

namespace Kirnavel.Tracking.Tracker;

/// <summary>Knows the tracking objects in the world and removes a target's ones (a world service).</summary>
public sealed class TrackingStateManager
{
    private readonly World world;

    internal TrackingStateManager(World world) => this.world = world;

    /// <summary>Every live trackable component in the world, active or not.</summary>
    public IReadOnlyList<ImageTargetTrackable> GetTrackableBehaviours() => world.FindComponents<ImageTargetTrackable>(includeInactive: true);

    /// <summary>
    /// Destroys every tracking object of the trackable's target (the trackables bound to that target and their event
    /// sources), with their scene objects when asked (at the end of the frame, like every destroy). Throws for a
    /// trackable that is gone or not in this world.
    /// </summary>
    public void DestroyTrackableBehavioursForTrackable(ImageTargetTrackable trackable, bool destroyGameObjects)
    {
        ArgumentNullException.ThrowIfNull(trackable);
        if (trackable.IsDestroyed || trackable.SceneObject.World != world)
        {
            throw new InvalidOperationException($"The trackable of target '{trackable.TargetName}' is already destroyed or not in this world.");
        }

        foreach (var t in GetTrackableBehaviours().Where(t => t.TargetName == trackable.TargetName))
        {
            if (destroyGameObjects)
            {
                world.Destroy(t.SceneObject);
            }
            else
            {
                t.SceneObject.GetComponent<TargetEventSource>()?.Destroy();
                t.Destroy();
            }
        }
    }
}
