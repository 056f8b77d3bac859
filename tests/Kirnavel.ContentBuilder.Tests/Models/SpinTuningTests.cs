using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>
/// A space model with the built body, spinning slowly (two cards in view), swiped 200 pixels in 0.3 s the way the
/// window plays it: 60 frames a second over 50 physics steps a second.
/// </summary>
public class SpinTuningTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float FRAME = 1f / 60f;
    private const float IDLE = 50f; // one degree a physics step

    private sealed class Spinner
    {
        private readonly World world = new(clock: new Clock(50));
        private readonly SceneObject model;
        private readonly Vector2 middle = new(640, 360);

        public Spinner(bool mouse)
        {
            var camera = world.CreateObject("Camera").AddComponent<Camera>();
            camera.ScreenSize = new Vector2(1280, 720);
            var card = world.CreateObject("Card");
            card.Transform.Position = new Vector3(0, 0, -2);
            model = world.CreateObject("Planet", card);
            model.AddComponent<BoxCollider>().Size = Vector3.One;
            SpinTuning.Apply(model.AddComponent<RigidBody>());
            model.AddComponent<DragObjectBehaviour>().CanMove = true;
            world.Input.PointerIsMouse = mouse;
            Frame(middle - new Vector2(400, 0), false); // the pointer comes from afar
        }

        public float Yaw => MathUtil.ToEulerDegrees(model.Transform.LocalRotation).Y;

        public void Frame(Vector2 at, bool down)
        {
            world.Input.SetPointer(at, down);
            world.Step(FRAME);
        }

        public void Swipe(float dx, float seconds)
        {
            int frames = (int)MathF.Round(seconds / FRAME);
            for (int i = 0; i <= frames; i++)
            {
                Frame(middle + new Vector2(dx * i / frames, 0), true);
            }

            Frame(middle + new Vector2(dx, 0), false);
        }

        /// <summary>Degrees a second about the vertical, averaged over half a second from now.</summary>
        public float Rate()
        {
            float turned = 0f, last = Yaw;
            for (int i = 0; i < 30; i++)
            {
                Frame(middle, false);
                float d = Yaw - last;
                turned += d > 180f ? d - 360f : d < -180f ? d + 360f : d;
                last = Yaw;
            }

            return turned / (30 * FRAME);
        }

        public void Wait(float seconds)
        {
            for (float t = 0; t < seconds; t += FRAME)
            {
                Frame(middle, false);
            }
        }
    }

    [Fact]
    public void A_press_in_place_stops_the_spin_without_a_fling()
    {
        var planet = new Spinner(mouse: true);
        Assert.Equal(IDLE, planet.Rate(), 0);

        planet.Swipe(0f, 0.1f);

        Assert.Equal(0f, planet.Rate(), 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_leftward_swipe_gives_a_turn_a_child_can_follow_that_eases_back_to_the_slow_spin_within_seconds(bool mouse)
    {
        var planet = new Spinner(mouse);
        planet.Swipe(-200f, 0.3f);

        float start = planet.Rate();
        planet.Wait(2.5f);
        float at3 = planet.Rate();
        planet.Wait(1.5f);
        float at5 = planet.Rate();

        output.WriteLine($"{(mouse ? "mouse" : "finger")}: {start:F0}°/s after the swipe, {at3:F0}°/s 3 s later, {at5:F0}°/s 5 s later");
        // The swipe's own turn comes on top of the slow spin, in the same direction.
        Assert.InRange(start, IDLE + 100f, IDLE + 300f);
        Assert.InRange(at3, IDLE, IDLE + 60f);
        Assert.InRange(at5, IDLE, IDLE + 25f);
    }
}
