using System.Diagnostics;
using System.Numerics;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.App.Sound;
using Kirnavel.App.UI;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Tests.Support;

/// <summary>
/// The whole application with the tracking engine, headless, on the home screen. Without a camera the tracker never
/// runs, and tests report the cards' statuses to their trackables themselves, as the engine would each frame; with
/// a camera (the virtual desk) the real tracker finds the cards in rendered frames.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public const float FRAME = 1f / 60f;
    public static readonly Vector2 SCREEN = new(1920, 1080);

    public PlayFixture(ICameraSource? camera = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kirnavel-play-" + Guid.NewGuid().ToString("N"));
        Platform = new RecordingPlatform(DataDir) { DeviceLanguage = "English" };
        World = new World(Platform);
        UiEventSystem.Of(World).ScreenSize = SCREEN;
        Tracking = TrackingEngine.Install(World, camera, new TrackingEngineOptions { RunOnWorker = false, DeskControls = false });
        App = MainScene.Build(World, new AppSettings { CatalogueHost = "http://127.0.0.1:1" });
        Camera.MainOf(World)!.ScreenSize = SCREEN;
        Recorder = RecordingController.AddTo(App);
        StepUntil(() => Screens.HomeUI.SceneObject.ActiveSelf, "the home screen");
    }

    public string DataDir { get; }

    public RecordingPlatform Platform { get; }

    public World World { get; }

    public TrackingEngine Tracking { get; }

    public MainApplication App { get; }

    public RecordingController Recorder { get; }

    public MainModel Model => App.mainModel;

    public SoundService Sound => Model.MainSoundService;

    public GameUIView Screens => World.FindComponent<GameUIView>(includeInactive: true)!;

    public CameraUIView CameraUI => Screens.CameraUI;

    public GameController Game => World.FindComponent<GameController>(includeInactive: true)!;

    public SceneObject MainViewObject => Game.MainViewObject;

    public ObjectTracker Tracker => Tracking.ObjectTracker;

    public ProductData Product(string name) => Model.CurrentUserData.Products.First(p => p.ProductName == name);

    /// <summary>The product's dataset where the download puts it, with seeded detailed art for each card.</summary>
    public void WriteDataSet(ProductData product, IReadOnlyList<string> cards)
    {
        var arts = new List<TargetArt>();
        for (int i = 0; i < cards.Count; i++)
        {
            using var art = ProceduralArt.Detailed(10 + i);
            arts.Add(ProceduralArt.Target(cards[i], art));
        }

        DataSetWriter.Write(Model.MainRemoteService.DataSetPath(product, ".xml"), arts);
    }

    public void WriteBundle(ProductData product, Action<ContentBundleWriter> fill) => BundleFiles.WriteFor(DataDir, product, Model.CurrentUserData.Lang, fill);

    /// <summary>Dataset and a bundle whose game template holds a view of this kind over these cards.</summary>
    public void Install<TView>(ProductData product, bool hasStoryButton, params string[] cards) where TView : BaseGameView, new()
    {
        WriteDataSet(product, cards);
        WriteBundle(product, w => GameTemplates.AddView<TView>(w, product.ProductGamePrefabName, hasStoryButton, cards));
    }

    /// <summary>Presses Play for the product and steps until the content has loaded and the start has run.</summary>
    public BaseGameView? Play(ProductData product)
    {
        int before = Recorder.Names.Count(n => n == AppNotification.LOAD_ASSETS_COMPLETE);
        App.Notify(AppNotification.SELECT_PLAY, this, new object[] { product });
        StepUntil(() => Recorder.Names.Count(n => n == AppNotification.LOAD_ASSETS_COMPLETE) > before, "the content to load");
        Step();
        return Game.GameView is { IsDestroyed: false } view && view.IsStarted ? view : null;
    }

    public ImageTargetTrackable Trackable(string card) =>
        World.FindComponents<ImageTargetTrackable>().Single(t => t.TargetName == card && !t.SceneObject.IsDestroyed);

    public BaseARItem Item(string card) => Trackable(card).SceneObject.GetComponent<BaseARItem>()!;

    public Engine.Animation.Animator Animator(string card) => Item(card).AugmentableObject!.GetComponent<Engine.Animation.Animator>()!;

    /// <summary>The card is seen this frame, as the tracking engine reports it.</summary>
    public void Found(string card) => Trackable(card).Report(TrackingStatus.Tracked);

    public void Lost(string card) => Trackable(card).Report(TrackingStatus.NoPose);

    public void Notify(string eventName) => App.Notify(eventName, this, Array.Empty<object>());

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FRAME);
        }
    }

    public void Run(float seconds) => World.Run(seconds, FRAME);

    /// <summary>Clicks an interface control the way a user does: press and release at its centre.</summary>
    public void Press(string path)
    {
        var target = Engine.UI.Scripting.UiLocator.FindPressable(World, path, out var why);
        Assert.True(target != null, why);
        var screen = target!.Value.Canvas.CanvasToScreen(target.Value.CanvasPoint);
        Tap(screen);
    }

    /// <summary>A press and a release at a screen point, over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(screen, true);
        Step();
        World.Input.SetPointer(screen, false);
        Step();
    }

    public void StepUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Waited {seconds} s for {what}.");
            }

            World.Step(FRAME);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Model.CurrentAssetBundle?.Unload(true);
        Tracking.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
