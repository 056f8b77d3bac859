using Kirnavel.App.Core;
using Kirnavel.ContentServer;
using Kirnavel.Desktop.Rendering;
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
        DownloadScriptSteps.AddTo(table);
        WindowScriptSteps.AddTo(table, renderer);
        return table;
    }

    public int Run()
    {
        var world = new World(platform);
        WindowHost? window = null;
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

        using var server = EmbeddedServer.StartIfWanted(options);
        using var tracking = StartTracking(world);
        try
        {
            UiEventSystem.Of(world).ScreenSize = new(options.WindowWidth, options.WindowHeight);
            if (options.Headless)
            {
                AudioSystem.Install(world, new SilentAudioBackend());
            }
            else
            {
                window = new WindowHost(world);
                window.Open(options.WindowWidth, options.WindowHeight);
            }

            MainScene.Build(world, options.ToAppSettings());
            Func<bool>? stop = script != null ? () => script.Failed : null;
            Action? before = script != null ? script.BeforeFrame : null;
            if (window != null)
            {
                window.Run(options.ExitAfterSeconds, before, stop);
            }
            else
            {
                new HeadlessHost(world).Run(options.ExitAfterSeconds, stop, before);
            }
        }
        finally
        {
            window?.Dispose();
        }

        if (script is { Failed: true })
        {
            Console.Error.WriteLine($"{options.ScriptPath}: {script.Error}");
            return 1;
        }

        return 0;
    }

    /// <summary>The camera source and the tracking engine; with no usable camera the app runs without recognition.</summary>
    private TrackingEngine StartTracking(World world)
    {
        ICameraSource? source = null;
        try
        {
            source = CameraSourceFactory.Create(options.Camera);
            Log.Info($"Camera: {source.Description}");
        }
        catch (CameraSourceException ex)
        {
            Log.Error($"No camera: {ex.Message} Cards will not be recognised; start with --camera virtual to use the virtual desk.");
        }

        platform.CameraAvailable = source != null;
        return TrackingEngine.Install(world, source, new TrackingEngineOptions { RunOnWorker = true });
    }
}
