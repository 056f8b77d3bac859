using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The built shapes and vehicles played by the application, headless, with the real tracker on the virtual desk.</summary>
public sealed class ToySetPlayTests : IClassFixture<ToySetBuild>
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly ToySetBuild build;

    public ToySetPlayTests(ToySetBuild build) => this.build = build;

    private static AppHarness Play(string contentDir, string product) =>
        AppHarness.PlayingBuiltProduct(ContentLayout.ProductsDir(contentDir), product, Screen);

    [Fact]
    public void A_flat_shape_says_its_name_over_the_background_and_a_solid_s_actions_each_have_their_own_sound()
    {
        using var play = Play(build.Folder.Path, "Kindergarten");
        var circle = play.Visible("circle");
        Assert.Equal("circle_init_sound_en", play.Sound.ActionsAudioSource.Clip?.Name);
        Assert.True(play.Sound.ActionsAudioSource.IsPlaying && play.Sound.BackgroundAudioSource.IsPlaying);
        Assert.Equal(KinderGameView.INIT_STATE, circle.AugmentableObject!.GetComponent<Animator>()!.GetCurrentStateInfo().Name);

        // The cube's card beside the circle's, the camera over both.
        play.Desk.PlaceCard("cube", 11, 0, 0);
        play.Desk.SetCamera(5.5, -15, 27, 33, 0);
        var cube = play.Visible("cube");
        var animator = cube.AugmentableObject!.GetComponent<Animator>()!;
        // Two cards in view greet each other with their first action. A press while that plays asks for the action
        // already playing, which the model cancels by design, so the presses start once the greeting is over: how
        // long the tracker takes to find the cube must not decide what the first press shows.
        play.StepUntil(() => !play.Sound.ActionsAudioSource.IsPlaying && animator.GetCurrentStateInfo().Name == "Idle", "the intro and the greeting to end");
        var heard = new List<string>();
        var states = new List<string>();
        for (int press = 0; press < 3; press++)
        {
            play.App.Notify(AppNotification.SELECT_ACTION_BUTTON, this, Array.Empty<object>());
            Assert.True(play.Sound.BackgroundAudioSource.IsPaused);
            heard.Add(play.Sound.ActionsAudioSource.Clip!.Name);
            play.Run(0.3f);
            states.Add(animator.GetCurrentStateInfo().Name);
            play.StepUntil(() => !play.Sound.ActionsAudioSource.IsPlaying && animator.GetCurrentStateInfo().Name == "Idle", "the action to end");
        }

        Assert.Equal(new[] { "cube_1_action_sound_en", "cube_2_action_sound_en", "cube_3_action_sound_en" }, heard);
        Assert.Equal(new[] { "Action1", "Action2", "Action3" }, states);
        Assert.True(play.Sound.BackgroundAudioSource.IsPlaying);
    }

    [Fact]
    public void The_car_drives_with_its_wheels_turning_while_it_moves_and_the_aeroplane_has_no_controller()
    {
        using var play = Play(build.Folder.Path, "Transport");
        var car = play.Visible("car");
        var view = Assert.IsType<TransportGameView>(play.View);
        Assert.True(view.JoystickComponent!.Enabled);
        var model = car.AugmentableObject!;
        var wheel = model.Find(ToyAnimator.BODY + "/" + VehicleFigure.Wheels[0])!;
        var start = model.Transform.Position;

        play.World.Input.SetKey(Joystick.UP_KEY, true);
        play.Run(0.2f);
        // The rotation is sampled once the car is under way and again 0.3 s later, so a difference
        // means the wheel is turning and not merely that it started.
        var turning = wheel.Transform.LocalRotation;
        play.Run(0.3f);
        Assert.True(model.GetComponent<Animator>()!.GetBool("Walk"));
        Assert.NotEqual(turning, wheel.Transform.LocalRotation);
        play.Run(0.5f);
        play.World.Input.SetKey(Joystick.UP_KEY, false);
        play.Run(0.5f);

        // About a second held: some fifty steps of driving, on a path that bends from its side-on start towards the top.
        float moved = Vector3.Distance(start, model.Transform.Position);
        // The key is down for 0.2 + 0.3 + 0.5 s. Distance measures the straight line from the
        // start, which is shorter than the bent path, so the range reaches further below fifty
        // steps than above.
        Assert.InRange(moved, ToyTemplateBuilder.DRIVE_SPEED * 35, ToyTemplateBuilder.DRIVE_SPEED * 55);
        // The half second after the key's release lets the car settle; from then on the wheel must
        // keep exactly the same rotation.
        var resting = wheel.Transform.LocalRotation;
        play.Run(0.3f);
        Assert.Equal(resting, wheel.Transform.LocalRotation);
        Assert.False(model.GetComponent<Animator>()!.GetBool("Walk"));

        var plane = view.ImageItems.Single(i => i.TargetName == "airplane");
        Assert.Null(plane.AugmentableObject!.GetComponent<CarUserController1>());
    }
}
