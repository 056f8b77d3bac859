using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>Integrates every enabled rigid body once per fixed step, after the components' fixed-step hooks, so torque added in a step acts in that same step.</summary>
public sealed class RigidBodySystem
{
    private readonly World world;

    private RigidBodySystem(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.FixedSteps, SystemOrder.RIGID_BODIES, Step);
    }

    public static RigidBodySystem Of(World world) => world.GetOrAddService(w => new RigidBodySystem(w));

    private void Step()
    {
        foreach (var body in world.FindComponents<RigidBody>())
        {
            body.Integrate(world.Clock.FixedDeltaTime);
        }
    }
}
