/*
 * Builds the application over a temporary folder and leaves it on the camera screen, so that a
 * capture test can press its controls and then look at what was read, logged and saved. The
 * constructor registers the gallery, screen and recording services before it builds the scene,
 * then steps real frames until the home screen is active and swaps it for the camera screen. From
 * there the test moves time itself with Step or Run.
 */
using System.Diagnostics;
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.UI;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.Capture;

/// <summary>
/// The application on its camera screen, headless, with a real gallery in a temporary folder, a screen that
/// writes down what was shown when it was read, and a recording service that answers as the desktop's does.
/// </summary>
internal sealed class CaptureFixture : IDisposable
{
    public const float FRAME = 1f / 60f;

    public CaptureFixture(string? galleryDir = null, bool recordingAvailable = true)
    {
        Dir = Path.Combine(Path.GetTempPath(), "kirnavel-capture-" + Guid.NewGuid().ToString("N"));
        GalleryDir = galleryDir ?? Path.Combine(Dir, "gallery");
        Platform = new SystemPlatform(Path.Combine(Dir, "data")) { DeviceLanguage = "English" };
        World = new World(Platform);
        UiEventSystem.Of(World).ScreenSize = new Vector2(1920, 1080);
        Gallery = new GallerySaver(GalleryDir);
        Screen = new SnapshotScreen(World);
        Recording = new ScriptedRecordingService(World, Path.Combine(Dir, "preview.mp4")) { Available = recordingAvailable };
        World.SetService<IGallerySaver>(Gallery);
        World.SetService<IScreenReader>(Screen);
        World.SetService<IScreenRecordingService>(Recording);
        App = MainScene.Build(World, new AppSettings { CatalogueHost = "http://127.0.0.1:1" });
        var watch = Stopwatch.StartNew();
        // Start-up is given up to ten seconds of wall-clock time, with a short sleep between
        // frames. Running out of time raises nothing here, so a start that hangs shows up in a
        // later assertion.
        while (!Screens.HomeUI.SceneObject.ActiveSelf && watch.Elapsed.TotalSeconds < 10)
        {
            World.Step(FRAME);
            Thread.Sleep(1);
        }

        Screens.HideLastUI();
        Screens.ShowCameraUI();
        World.Step(FRAME);
    }

    public string Dir { get; }

    public string GalleryDir { get; }

    public SystemPlatform Platform { get; }

    public World World { get; }

    public GallerySaver Gallery { get; }

    public SnapshotScreen Screen { get; }

    public ScriptedRecordingService Recording { get; }

    public MainApplication App { get; }

    public GameUIView Screens => World.FindComponent<GameUIView>(includeInactive: true)!;

    public CameraUIView CameraUI => Screens.CameraUI;

    public string Album => Path.Combine(GalleryDir, "KIRNAVEL");

    public Button ButtonOf(string name) => World.FindObject(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The album folder need not exist, for instance when nothing was saved, so its absence counts
    /// as no files. Sorting makes the order repeatable.
    /// </summary>
    public string[] AlbumFiles() => Directory.Exists(Album) ? Directory.GetFiles(Album).Order().ToArray() : Array.Empty<string>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FRAME);
        }
    }

    public void Run(float seconds) => World.Run(seconds, FRAME);

    /// <summary>
    /// Only Dir is removed: a gallery path passed in by a test stays for that test to delete.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
