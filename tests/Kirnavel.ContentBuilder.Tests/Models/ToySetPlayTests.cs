using System.Diagnostics;
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The built shapes and vehicles played by the application, headless, with the real tracker on the virtual desk.</summary>
public sealed class ToySetPlayTests : IClassFixture<ToySetBuild>
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly ToySetBuild build;

    public ToySetPlayTests(ToySetBuild build) => this.build = build;

    private sealed class Session : IDisposable
    {
        private readonly TrackingEngine tracking;

        public Session(string contentDir, string product)
        {
            DataDir = Path.Combine(Path.GetTempPath(), "kirnavel-toy-play-" + Guid.NewGuid().ToString("N"));
            var from = Path.Combine(ContentLayout.ProductsDir(contentDir), product);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(DataDir, product, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            World = new World(new SystemPlatform(DataDir) { DeviceLanguage = "English" });
            UiEventSystem.Of(World).ScreenSize = Screen;
            Desk = new VirtualDesk();
            tracking = TrackingEngine.Install(World, new VirtualDeskSource(Desk), new TrackingEngineOptions { DeskControls = false });
            App = MainScene.Build(World, new AppSettings { CatalogueHost = "http://127.0.0.1:1" });
            Camera.MainOf(World)!.ScreenSize = Screen;
            var holder = World.FindComponent<Kirnavel.App.UI.GameUIView>(includeInactive: true)!;
            StepUntil(() => holder.HomeUI.SceneObject.ActiveSelf, "the home screen");
            App.Notify(AppNotification.SELECT_PLAY, this, new object[] { App.mainModel.CurrentUserData.Products.Single(p => p.ProductName == product) });
            StepUntil(() => View is { IsStarted: true }, "the game to start");
        }

        public string DataDir { get; }

        public World World { get; }

        public VirtualDesk Desk { get; }

        public MainApplication App { get; }

        public BaseGameView? View => World.FindComponent<GameController>()!.GameView;

        public Kirnavel.App.Sound.SoundService Sound => App.mainModel.MainSoundService;

        public BaseARItem Visible(string card)
        {
            StepUntil(() => View!.VisibleTargets.Any(i => i.TargetName == card), $"the card '{card}' to be found");
            return View!.VisibleTargets.Single(i => i.TargetName == card);
        }

        public void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += 1f / 60f)
            {
                World.Step(1f / 60f);
            }
        }

        public void StepUntil(Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed.TotalSeconds < 20, $"Waited too long for {what}.");
                World.Step(1f / 60f);
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            App.mainModel.CurrentAssetBundle?.Unload(true);
            tracking.Dispose();
            Directory.Delete(DataDir, recursive: true);
        }
    }

    [Fact]
    public void A_flat_shape_says_its_name_over_the_background_and_a_solid_s_actions_each_have_their_own_sound()
    {
        using var play = new Session(build.Folder.Path, "Kindergarten");
        var circle = play.Visible("circle");
        Assert.Equal("circle_init_sound_en", play.Sound.ActionsAudioSource.Clip?.Name);
        Assert.True(play.Sound.ActionsAudioSource.IsPlaying && play.Sound.BackgroundAudioSource.IsPlaying);
        Assert.Equal(KinderGameView.INIT_STATE, circle.AugmentableObject!.GetComponent<Animator>()!.GetCurrentStateInfo().Name);

        // The cube's card beside the circle's, the camera over both.
        play.Desk.PlaceCard("cube", 11, 0, 0);
        play.Desk.SetCamera(5.5, -15, 27, 33, 0);
        var cube = play.Visible("cube");
        var animator = cube.AugmentableObject!.GetComponent<Animator>()!;
        play.StepUntil(() => !play.Sound.ActionsAudioSource.IsPlaying, "the intro to end");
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
        using var play = new Session(build.Folder.Path, "Transport");
        var car = play.Visible("car");
        var view = Assert.IsType<TransportGameView>(play.View);
        Assert.True(view.JoystickComponent!.Enabled);
        var model = car.AugmentableObject!;
        var wheel = model.Find(ToyAnimator.BODY + "/" + VehicleFigure.Wheels[0])!;
        var start = model.Transform.Position;

        play.World.Input.SetKey(Joystick.UP_KEY, true);
        play.Run(0.2f);
        var turning = wheel.Transform.LocalRotation;
        play.Run(0.3f);
        Assert.True(model.GetComponent<Animator>()!.GetBool("Walk"));
        Assert.NotEqual(turning, wheel.Transform.LocalRotation);
        play.Run(0.5f);
        play.World.Input.SetKey(Joystick.UP_KEY, false);
        play.Run(0.5f);

        // About a second held: some fifty steps of driving, on a path that bends from its side-on start towards the top.
        float moved = Vector3.Distance(start, model.Transform.Position);
        Assert.InRange(moved, ToyTemplateBuilder.DRIVE_SPEED * 35, ToyTemplateBuilder.DRIVE_SPEED * 55);
        var resting = wheel.Transform.LocalRotation;
        play.Run(0.3f);
        Assert.Equal(resting, wheel.Transform.LocalRotation);
        Assert.False(model.GetComponent<Animator>()!.GetBool("Walk"));

        var plane = view.ImageItems.Single(i => i.TargetName == "airplane");
        Assert.Null(plane.AugmentableObject!.GetComponent<CarUserController1>());
    }
}
