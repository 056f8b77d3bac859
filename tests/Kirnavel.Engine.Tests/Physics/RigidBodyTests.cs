/*
 * Runs a rigid body in a small world at 50 fixed steps per second and compares its spin with
 * values worked out by hand. Body builds one object holding a Pusher and a RigidBody. A test sets
 * the torque and the number of pushes, then steps the world; the Pusher adds torque in its fixed
 * hook and the body turns it into spin within the same step.
 */
using System.Numerics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>Pushes in its fixed-step hook, the way a drag behaviour does.</summary>
    internal sealed class Pusher : Component
    {
        public Vector3 Torque;
        public bool BodyAxes;
        public int Steps;

        protected internal override void OnFixedStep()
        {
            // The old value is compared, so Steps = 1 pushes once; later steps only count further
            // below zero.
            if (Steps-- > 0)
            {
                SceneObject.GetComponent<RigidBody>()!.AddTorque(Torque, BodyAxes);
            }
        }
    }

    private static (World World, RigidBody Body, Pusher Pusher) Body(float drag, float inertia = 1f)
    {
        var world = new World(clock: new Clock(50));
        var model = world.CreateObject("Model");
        // The pusher comes first so the body's own hooks cannot run before it by accident of order.
        var pusher = model.AddComponent<Pusher>();
        var body = model.AddComponent<RigidBody>();
        body.AngularDrag = drag;
        body.Inertia = inertia;
        body.MaxAngularVelocity = 100f;
        return (world, body, pusher);
    }

    [Fact]
    public void Torque_spins_the_body_in_the_same_step_and_drag_slows_it_afterwards()
    {
        var (world, body, pusher) = Body(drag: 2f, inertia: 0.5f);
        pusher.Torque = new Vector3(0, 1, 0);
        pusher.Steps = 10;

        world.Step(0.02f); // exactly one fixed step
        const float dt = 0.02f;
        // Torque over inertia gives 2, times dt adds 0.04, and drag divides by 1.04, leaving about
        // 0.0385.
        float expected = 1f / 0.5f * dt / (1 + 2f * dt);
        Assert.Equal(expected, body.AngularVelocity.Y, 5);

        float angle = expected * dt;
        for (int i = 1; i < 25; i++)
        {
            // The step before the loop was the first of ten pushes, so i < 10 adds the other nine.
            // The angle grows by the speed after each update, not before it.
            expected = (expected + (i < 10 ? 2f * dt : 0f)) / (1 + 2f * dt);
            angle += expected * dt;
            world.Step(0.02f);
        }

        Assert.Equal(expected, body.AngularVelocity.Y, 4);
        Assert.True(body.AngularVelocity.Y < 10 * 2f * dt, "drag took speed off");
        var turned = MathUtil.ToEulerDegrees(body.Transform.Rotation).Y * MathUtil.Deg2Rad;
        Assert.Equal(angle, turned, 3);
    }

    [Fact]
    public void Torque_in_body_axes_turns_about_the_body_own_axis()
    {
        var (world, body, pusher) = Body(drag: 0f);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        pusher.Torque = Vector3.UnitY;
        pusher.BodyAxes = true;
        pusher.Steps = 1;
        world.Step(0.02f);

        // The body's up axis points along world z after a quarter turn about x.
        var w = Vector3.Normalize(body.AngularVelocity);
        Assert.Equal(0f, w.X, 4);
        Assert.Equal(0f, w.Y, 4);
        Assert.Equal(1f, w.Z, 4);
    }

    [Fact]
    public void Spin_is_capped_and_a_disabled_body_does_not_move()
    {
        var (world, body, pusher) = Body(drag: 0f);
        body.MaxAngularVelocity = 7f;
        // One push adds 1000 * 0.02 = 20, already past the cap of 7.
        pusher.Torque = new Vector3(0, 1000, 0);
        pusher.Steps = 5;
        world.Run(0.1f, 0.02f);
        Assert.Equal(7f, body.AngularVelocity.Length(), 4);

        // The body still spins at 7 here, so 0.1 s of movement would show as about 0.7 radians.
        body.Enabled = false;
        var rotation = body.Transform.Rotation;
        world.Run(0.1f, 0.02f);
        Assert.Equal(rotation, body.Transform.Rotation);
    }
}
