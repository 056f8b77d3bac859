using Kirnavel.App.Core;
using Kirnavel.App.Capture;
using Kirnavel.App.UI;
using Kirnavel.ContentServing;
using Kirnavel.Desktop.Capture;
using Kirnavel.Desktop.Diagnostics;
using Kirnavel.Desktop.MyCards;
using Kirnavel.Desktop.Rendering;
using Kirnavel.Engine;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Desktop;

/// <summary>
/// One run of the desktop program: the world, its host (window or headless), the application scene and an
/// optional script. Returns the exit code: 0, 1 when the script failed, 2 when it could not be read.
/// </summary>
public sealed class DesktopSession
{
    private readonly DesktopOptions options;
    private readonly SystemPlatform platform;

    public DesktopSession(DesktopOptions options, SystemPlatform platform)
    {
        this.options = options;
        this.platform = platform;
    }

    /// <summary>Every script step the program knows; features add theirs here.</summary>
    public static ScriptStepTable CreateSteps(Func<Renderer?> renderer)
    {
        var table = ScriptStepTable.CreateDefault();
        AppScriptSteps.AddTo(table);
        DeskScriptSteps.AddTo(table);
        PlayScriptSteps.AddTo(table);
        DriveScriptSteps.AddTo(table);
        CaptureScriptSteps.AddTo(table);
        DownloadScriptSteps.AddTo(table);
        MyCardsScriptSteps.AddTo(table);
        WindowScriptSteps.AddTo(table, renderer);
        return table;
    }

    /// <summary>
    /// Longest a quit waits for a recording to be finished and put in the gallery. A short recording takes a second or
    /// two; the encoder is killed when it makes no progress for its stop time-out, or at its longest finish.
    /// </summary>
    private static readonly TimeSpan QUIT_BOUND = ScreenRecorder.StopTimeout + ScreenRecorder.LongestFinish + TimeSpan.FromSeconds(10);

    public async Task<int> RunAsync()
    {
        // The server starts while the window opens; the scene, whose first act is the catalogue request, is
        // built on the first frame after it listens.
        EmbeddedServer? embedded = null;
        using var myCards = MyCardsService.For(options, platform.PersistentDataPath);
        var serverStart = Task.Run(async () => embedded = await EmbeddedServer.StartIfWantedAsync(options, new[] { myCards.ServedProduct }).ConfigureAwait(false));
        var world = new World(platform);
        if (EmbeddedServer.IsWanted(options))
        {
            // The set is served by this program's own server; with another catalogue host it would not be offered.
            world.SetService(myCards.State);
            myCards.Start();
        }
        WindowHost? window = null;
        ScreenRecorder? recorder = null;
        GallerySaver? gallery = null;
        var steps = CreateSteps(() => window?.Renderer);
        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = ScriptRunner.Load(world, options.ScriptPath, steps);
            }
            catch (Exception ex) when (ex is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{options.ScriptPath}: {ex.Message}");
                return 2;
            }
        }

        using var tracking = StartTracking(world);
        using var stats = options.StatsPath != null ? StatsFile.Open(options.StatsPath) : null;
        try
        {
            if (options.Headless)
            {
                EngineSystems.Install(world, new SilentAudioBackend());
            }
            else
            {
                window = new WindowHost(world);
                window.Open(options.WindowWidth, options.WindowHeight);
            }

            UiEventSystem.Of(world).ScreenSize = new(options.WindowWidth, options.WindowHeight);

            bool built = false;
            gallery = new GallerySaver(options.GalleryDir);
            gallery.RemoveLeftovers(CameraUIView.GALLERY_ALBUM);
            world.SetService<IGallerySaver>(gallery);
            Log.Info($"Gallery: photos in {Path.Combine(gallery.PicturesDir, "KIRNAVEL")}, videos in {Path.Combine(gallery.VideosDir, "KIRNAVEL")}");
            recorder = window != null ? StartRecorder(world, window, gallery) : null;
            Func<bool>? stop = script != null ? () => script.Failed : null;
            void Before()
            {
                if (!built && serverStart.IsCompleted)
                {
                    built = true;
                    MainScene.Build(world, EmbeddedServer.Settings(options, embedded));
                }

                if (built)
                {
                    script?.BeforeFrame();
                }

                // The mouse and keyboard are the user's unless a script is playing: its steps alone move the pointer.
                if (window != null && (script == null || script.IsFinished))
                {
                    RaylibInput.Feed(world.Input);
                }
            }

            Action before = Before;
            if (window != null)
            {
                window.Run(options.ExitAfterSeconds, before, stop, stats);
                var ui = world.FindComponent<UIController>(includeInactive: true);
                if (recorder is { IsBusy: true } || ui is { IsSavingVideo: true })
                {
                    // Quitting mid-recording, or right after a stop: stop the way the Stop control does (nothing
                    // when already stopped) and let the app finish the file and copy it to the gallery.
                    Log.Info("Quitting while recording: finishing the video first.");
                    world.FindComponent<ReplayUtility>(includeInactive: true)?.StopRecording();
                    window.RunUntil(() => !(recorder?.IsBusy ?? false) && !(ui?.IsSavingVideo ?? false), QUIT_BOUND);
                }
            }
            else
            {
                new HeadlessHost(world).Run(options.ExitAfterSeconds, stop, before, stats);
            }
        }
        finally
        {
            recorder?.Dispose();
            gallery?.WaitForWrites();
            window?.Dispose();
            if (await serverStart.ConfigureAwait(false) is { } server)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        }

        if (script is { Failed: true })
        {
            Console.Error.WriteLine($"{options.ScriptPath}: {script.Error}");
            return 1;
        }

        return 0;
    }

    /// <summary>The screen recorder, when ffmpeg can encode here; otherwise recording stays unavailable.</summary>
    private ScreenRecorder? StartRecorder(World world, WindowHost window, GallerySaver gallery)
    {
        var tool = FfmpegTool.Find();
        if (!tool.CanRecord)
        {
            Log.Warning($"Recording is not available: {tool.Why}");
            return null;
        }

        var recorder = new ScreenRecorder(tool, window.MixedAudio, Path.Combine(platform.PersistentDataPath, "recordings")) { Gallery = gallery };
        recorder.Install(world);
        window.Recorder = recorder;
        return recorder;
    }

    /// <summary>The camera source and the tracking engine; with no usable camera the app runs without recognition.</summary>
    private TrackingEngine StartTracking(World world)
    {
        ICameraSource? source = null;
        try
        {
            source = CameraSourceFactory.Create(options.Camera, size: options.CameraSize);
            Log.Info($"Camera: {source.Description}");
        }
        catch (CameraSourceException ex)
        {
            Log.Error($"No camera: {ex.Message} Cards will not be recognised; start with --camera virtual to use the virtual desk.");
        }

        platform.CameraAvailable = source != null;
        // A webcam's lens is learnt from the cards it sees while the child plays, and kept for that camera.
        var lens = source is WebcamSource webcam
            ? new LensCalibration(Path.Combine(platform.PersistentDataPath, "calibration", webcam.CalibrationKey + ".json"))
            : null;
        var engine = TrackingEngine.Install(world, source, new TrackingEngineOptions { RunOnWorker = true, Lens = lens });
        if (source is VirtualDeskSource desk)
        {
            VirtualDeskControls.Install(world, desk.Desk);
        }

        return engine;
    }
}
