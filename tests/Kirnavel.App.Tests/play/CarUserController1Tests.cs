/*
 * Puts a car on a tilted, scaled card, holds joystick keys down and steps the world by hand to
 * check distance, heading and the walking animation. Make builds the scene and runs one step
 * before handing it over. Heading turns the car's local rotation into compass degrees. Distances
 * are compared in world space and the shape of the path in the road's local space, which differ by
 * the card's scale of 3.
 */
using System.Numerics;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.Play;

/// <summary>A vehicle under a card driven by the joystick's keys, one physics step a frame.</summary>
public class CarUserController1Tests
{
    private const float STEP = 1f / 50f;
    /// <summary>
    /// World distance per physics step, not per second: 30 steps cover 0.3.
    /// </summary>
    private const float SPEED = 0.01f;

    /// <summary>Card (turned and scaled, so local and world differ) → Road → Car with its animator and controller.</summary>
    private static (World World, CarUserController1 Car, Animator Animator) Make(float steer, bool withJoystick = true)
    {
        var world = new World(new SystemPlatform(Path.GetTempPath()));
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var stickObject = world.CreateObject("Joystick", canvas);
        stickObject.AddComponent<RectTransform>().Stretch();
        var joystick = stickObject.AddComponent<Joystick>();

        var card = world.CreateObject("Card");
        card.Transform.LocalPosition = new Vector3(0.1f, -0.05f, 0.4f);
        card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        card.Transform.LocalScale = new Vector3(3f);
        var road = world.CreateObject("Road", card);
        var carObject = world.CreateObject("Car", road);
        var animator = carObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("car").AddBool("Walk");
        animator.Controller.AddLayer("Base").AddState("Idle");
        var car = carObject.AddComponent<CarUserController1>();
        car.Speed = SPEED;
        car.Steer = steer;
        car.Joystick = withJoystick ? joystick : null;
        world.Step(STEP);
        return (world, car, animator);
    }

    private static float Heading(CarUserController1 car)
    {
        // The local rotation leaves the card's own tilt out of the heading.
        var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.LocalRotation);
        // Compass: a quarter turn clockwise seen from above (+z towards −x) is 90.
        return MathF.Atan2(-forward.X, forward.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData("", 2f, 30, 0f, 0f, false)]
    [InlineData("L", 0f, 30, 0f, 30 * SPEED, true)] // Steer 0: straight on along the heading it has
    [InlineData("K", 0f, 30, 0f, 30 * SPEED, true)]
    [InlineData("L", 2f, 30, 60f, -1f, true)] // 2 degrees a step towards the right
    [InlineData("L", 2f, 60, 90f, -1f, true)] // reaches 90 and holds it
    [InlineData("J I", 2f, 30, -45f, -1f, true)]
    [InlineData("L", 2f, 0, 0f, 0f, false)] // no joystick assigned: nothing happens
    public void Each_physics_step_moves_by_the_speed_and_turns_by_at_most_the_limit_towards_the_push(
        string keys, float steer, int steps, float heading, float straightDistance, bool walks)
    {
        // A step count of 0 marks the row without a joystick. The loop below still runs 10 steps
        // for it, so standing still is really put to the test.
        var (world, car, animator) = Make(steer, withJoystick: steps > 0);
        var start = car.Transform.Position;
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            world.Input.SetKey(Enum.Parse<KeyCode>(key), true);
        }

        var positions = new List<Vector3> { start };
        for (int i = 0; i < Math.Max(steps, 10); i++)
        {
            world.Step(STEP);
            positions.Add(car.Transform.Position);
        }

        Assert.Equal(heading, Heading(car), 2);
        Assert.Equal(walks, animator.GetBool("Walk"));
        for (int i = 1; i < positions.Count && walks; i++)
        {
            // The full speed is covered in every step, also while turning; a turn bends the path
            // but does not shorten the step.
            Assert.Equal(SPEED, Vector3.Distance(positions[i - 1], positions[i]), 5);
        }

        // A negative distance marks the rows with a curved path, where the straight line from the
        // start is not compared.
        if (straightDistance >= 0)
        {
            Assert.Equal(straightDistance, Vector3.Distance(start, car.Transform.Position), 4);
        }
    }

    [Fact]
    public void Pushed_straight_down_from_heading_zero_it_drives_a_half_circle_at_the_turn_limit()
    {
        var (world, car, _) = Make(steer: 2f);
        var road = car.SceneObject.Parent!.Transform;
        world.Input.SetKey(KeyCode.K, true);
        var local = new List<Vector3> { road.InverseTransformPoint(car.Transform.Position) };
        var headings = new List<float> { Heading(car) };
        // 90 steps of 2 degrees make the 180 of a half turn.
        for (int i = 0; i < 90; i++)
        {
            world.Step(STEP);
            local.Add(road.InverseTransformPoint(car.Transform.Position));
            headings.Add(Heading(car));
        }

        // 2 degrees a step, never more, until it faces the other way.
        for (int i = 1; i < headings.Count; i++)
        {
            // Takes the short way round the circle: from 178 to -180 the difference is 358, and
            // the smaller of 358 and 2 is the true turn.
            float turned = MathF.Abs(headings[i] - headings[i - 1]) % 360f;
            Assert.InRange(MathF.Min(turned, 360f - turned), 1.999f, 2.001f);
        }

        Assert.Equal(180f, MathF.Abs(headings[^1]), 2);

        // The path stays in the card's plane on a circle whose diameter is the sideways distance it ends at.
        float scale = 3f;
        // Radius is step length divided by turn in radians. In local units that is 0.01 / 3 /
        // 0.0349, about 0.095, so the car ends about 0.19 to the side.
        float radius = SPEED / scale / (2f * MathF.PI / 180f);
        var end = local[^1];
        Assert.All(local, p => Assert.Equal(0f, p.Y, 5));
        Assert.Equal(2f * radius, MathF.Abs(end.X), 2);
        Assert.Equal(0f, end.Z, 2);
        // The car starts at the road's origin facing +z, so the centre lies on the x axis, halfway
        // to the end point.
        var centre = new Vector3(end.X / 2f, 0f, 0f);
        // The 3 percent leave room for a path made of straight steps instead of a true arc.
        Assert.All(local, p => Assert.InRange(Vector3.Distance(p, centre), radius * 0.97f, radius * 1.03f));
    }
}
