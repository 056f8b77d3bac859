using System.Diagnostics;
using System.Numerics;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.App.Sound;
using Kirnavel.App.UI;
using Kirnavel.Engine;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.TestSupport;

/// <summary>
/// The whole application with the tracking engine, headless, in its own data folder, stepped by hand. The default
/// catalogue origin is a closed loopback port, so the request fails at once and the built-in catalogue is merged.
/// Without a camera the tracker never runs, and tests report the cards' statuses to their trackables themselves, as
/// the engine would each frame; with a camera (the virtual desk) the real tracker finds the cards in rendered frames.
/// Every frame it steps fails the test on an error line in the log that the test did not declare with
/// <see cref="ExpectError"/>: a hook that throws, a failed load, a missing asset cannot pass unseen.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public const float FRAME = 1f / 60f;
    public const string CLOSED_ORIGIN = "http://127.0.0.1:1";
    public const string STORE_URL = "https://store.example/kirnavel";
    public static readonly Vector2 SCREEN = new(1920, 1080);

    public AppHarness(
        string catalogueOrigin = CLOSED_ORIGIN,
        string deviceLocale = "en_GB.UTF-8",
        string? dataDir = null,
        Vector2? screen = null,
        ICameraSource? camera = null,
        bool trackOnWorker = false)
    {
        Logged = new LogCapture();
        // The headless app has no screen-recording service, and the app says so at start-up as designed.
        Logged.ExpectError("Recording API not available!");
        if (camera == null)
        {
            // Without a camera the tracker cannot start; play says so as designed and goes on.
            Logged.ExpectError("Tracker Failed to Start.");
        }

        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kv-app-").FullName;
        OwnsDataDir = dataDir == null;
        Platform = new RecordingPlatform(DataDir, name => name == "LANG" ? deviceLocale : null);
        World = new World(Platform);
        EngineSystems.Install(World, new SilentAudioBackend());
        UiEventSystem.Of(World).ScreenSize = screen ?? SCREEN;
        Tracking = TrackingEngine.Install(World, camera, new TrackingEngineOptions { RunOnWorker = trackOnWorker });
        App = MainScene.Build(World, new AppSettings { CatalogueHost = catalogueOrigin, StoreUrl = STORE_URL });
        Camera.MainOf(World)!.ScreenSize = screen ?? SCREEN;
        Recorder = RecordingController.AddTo(App);
    }

    public string DataDir { get; }

    /// <summary>Every line the app logged since it was built.</summary>
    public LogCapture Logged { get; }

    private bool OwnsDataDir { get; set; }

    public RecordingPlatform Platform { get; }

    public World World { get; }

    public TrackingEngine Tracking { get; }

    public MainApplication App { get; }

    /// <summary>Every notification on the bus since the app was built.</summary>
    public RecordingController Recorder { get; }

    public MainModel Model => App.mainModel;

    public SoundService Sound => Model.MainSoundService;

    public GameUIView Screens => World.FindComponent<GameUIView>(includeInactive: true)!;

    public HomeUIView Home => Screens.HomeUI;

    public SettingsUIView Settings => Screens.SettingsUI;

    public CameraUIView CameraUI => Screens.CameraUI;

    public bool OnHome => Screens.LastUI == Screens.HomeUI.SceneObject;

    public string UserDataPath => Path.Combine(DataDir, "userData.gd");

    public GameController Game => World.FindComponent<GameController>(includeInactive: true)!;

    /// <summary>The game view being played.</summary>
    public BaseGameView View => Game.GameView ?? throw new InvalidOperationException("No game view is up.");

    public SceneObject MainViewObject => Game.MainViewObject;

    public ObjectTracker Tracker => Tracking.ObjectTracker;

    /// <summary>The virtual desk the camera looks at, when it is the camera.</summary>
    public VirtualDesk Desk => (Tracking.Source as VirtualDeskSource)?.Desk ?? throw new InvalidOperationException("The camera is not the virtual desk.");

    /// <summary>
    /// A built product already on the device (its folder copied into a fresh data folder), played on the virtual
    /// desk with the tracker on its worker, the way the program plays it.
    /// </summary>
    public static AppHarness PlayingBuiltProduct(string productsDir, string product, Vector2 screen)
    {
        var dataDir = Directory.CreateTempSubdirectory("kv-built-play-").FullName;
        var from = Path.Combine(productsDir, product);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dataDir, product, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var harness = new AppHarness(dataDir: dataDir, screen: screen, camera: new VirtualDeskSource(new VirtualDesk()), trackOnWorker: true)
        {
            OwnsDataDir = true,
        };
        harness.StartHome();
        harness.App.Notify(AppNotification.SELECT_PLAY, harness, new object[] { harness.Product(product) });
        harness.StepUntil(() => harness.Game.GameView is { IsStarted: true }, "the game to start");
        return harness;
    }

    /// <summary>Steps frames until the home screen is up (the catalogue request runs on a real thread).</summary>
    public AppHarness StartHome()
    {
        StepUntil(() => OnHome && Home.SceneObject.ActiveSelf, "the home screen to appear");
        Step();
        return this;
    }

    /// <summary>Declares error lines containing <paramref name="text"/> part of what the test provokes.</summary>
    public AppHarness ExpectError(string text)
    {
        Logged.ExpectError(text);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Run(float seconds)
    {
        var end = World.Clock.Time + seconds;
        while (World.Clock.Time < end - 1e-6)
        {
            Frame();
        }
    }

    /// <summary>
    /// Steps frames (real time passes too, for requests and the tracker's worker) until the condition holds. The wait
    /// is in wall-clock time and generous, because a machine busy with other builds starts the app several times slower.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what = "the condition", double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Waited {seconds} s for {what}.");
            }

            Frame();
            Thread.Sleep(1);
        }
    }

    private void Frame()
    {
        World.Step(FRAME);
        Logged.ThrowOnUnexpectedErrors();
    }

    public string[] ActiveScreens() =>
        new BaseUIElement[] { Screens.LoadingUI, Screens.HomeUI, Screens.SettingsUI, Screens.CameraUI }
            .Where(s => s.SceneObject.ActiveSelf).Select(s => s.SceneObject.Name).ToArray();

    public Label Caption(string name) => World.FindObject(name)!.GetComponent<Label>()!;

    /// <summary>Clicks an interface control the way a user does: press and release at its centre.</summary>
    public void Press(string path)
    {
        var target = Engine.UI.Scripting.UiLocator.FindPressable(World, path, out var why)
                     ?? throw new InvalidOperationException($"Cannot press {path}: {why}");
        Tap(target.Canvas.CanvasToScreen(target.CanvasPoint));
    }

    /// <summary>A press and a release at a screen point, over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(screen, true);
        Step();
        World.Input.SetPointer(screen, false);
        Step();
    }

    public void Notify(string eventName) => App.Notify(eventName, this, Array.Empty<object>());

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

    public string WriteBundle(ProductData product, Action<ContentBundleWriter> fill) => BundleFiles.WriteFor(DataDir, product, Model.CurrentUserData.Lang, fill);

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

    /// <summary>Steps until the tracker has found the card, and gives its item.</summary>
    public BaseARItem Visible(string card)
    {
        StepUntil(() => View.VisibleTargets.Any(i => i.TargetName == card), $"the card '{card}' to be found");
        return View.VisibleTargets.Single(i => i.TargetName == card);
    }

    /// <summary>The card is seen this frame, as the tracking engine reports it.</summary>
    public void Found(string card) => Trackable(card).Report(TrackingStatus.Tracked);

    public void Lost(string card) => Trackable(card).Report(TrackingStatus.NoPose);

    public void Dispose()
    {
        Model.CurrentAssetBundle?.Unload(true);
        Model.MainRemoteService?.ReleaseDataFolder();
        Tracking.Dispose();
        Logged.Dispose();
        if (OwnsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }
}
