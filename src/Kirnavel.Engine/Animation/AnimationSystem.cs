using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Animation;

/// <summary>Advances every enabled animator once a frame, after the late updates, so poses show the parameters set during the frame.</summary>
public sealed class AnimationSystem
{
    private readonly World world;

    private AnimationSystem(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Animation, SystemOrder.ANIMATORS, Step);
    }

    public static AnimationSystem Of(World world) => world.GetOrAddService(w => new AnimationSystem(w));

    private void Step()
    {
        foreach (var animator in world.FindComponents<Animator>())
        {
            try
            {
                animator.Advance(world.Clock.DeltaTime);
            }
            catch (Exception ex)
            {
                // One broken controller must not stop the other models from moving, nor fill the log every frame.
                Log.Error($"Animator on '{animator.SceneObject.Path}' failed and is switched off: {ex}");
                animator.Enabled = false;
            }
        }
    }
}
