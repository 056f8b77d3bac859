using System.Diagnostics;
using System.Numerics;
using Kirnavel.Desktop.Capture;
using Kirnavel.Engine;
using Kirnavel.Desktop.Diagnostics;
using Kirnavel.Desktop.Rendering;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Raylib_cs;

namespace Kirnavel.Desktop;

/// <summary>
/// The desktop window: opens a resizable raylib window, installs the engine's systems with the sound device (or the
/// silent backend when there is none), and runs the frame loop at the world's target frame rate: input, frame, drawing,
/// end of frame (photos read the drawn frame then), the recorder's copy of the frame, and only then showing it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly World world;
    private readonly Stopwatch clock = new();
    private RaylibAudioBackend? audio;
    private TimeSpan previous;

    public WindowHost(World world)
    {
        this.world = world;
        // The window's pointer is the mouse, also while a script moves it: swipes turn models by the mouse's axes.
        world.Input.PointerIsMouse = true;
    }

    public Renderer Renderer { get; private set; } = null!;

    public bool HasSoundDevice => audio != null;

    /// <summary>The backend's mixed output, from the sound device's voices or the silent backend's.</summary>
    public IMixedAudioSource? MixedAudio { get; private set; }

    /// <summary>Takes each drawn frame while it records.</summary>
    public ScreenRecorder? Recorder { get; set; }

    /// <summary>
    /// Called with each frame's main-thread time in milliseconds, from the frame's update to the shown frame: all of
    /// the frame's work, without the wait for the frame rate after it. For the benchmarks.
    /// </summary>
    public Action<double>? FrameTimed { get; set; }

    /// <summary>The figures of every frame, for the F3 overlay and the --stats file.</summary>
    public FrameFigures Figures { get; } = new();

    /// <summary>Opens the window and the sound device; call before the scene is built so its channels use the device.</summary>
    public void Open(int width, int height, string title = "Kirnavel")
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Multisampling.For(Multisampling.ExpectSoftware()) > 1)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (GpuCaps.Software && GpuCaps.Samples > 1)
        {
            // A card was expected but the GL draws on the processor (a display server without one): spare it the samples.
            GpuCaps.DisableMultisampling();
        }

        // Escape is the device Back key, handled by the screens; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        GpuCaps.Describe();
        if (RaylibAudioBackend.TryOpenDevice())
        {
            audio = new RaylibAudioBackend();
            EngineSystems.Install(world, audio);
            MixedAudio = audio;
            Log.Info("Sound device opened.");
        }
        else
        {
            var silent = new SilentAudioBackend();
            EngineSystems.Install(world, silent);
            MixedAudio = silent;
            Log.Info("No sound device was found; sounds play silently.");
        }

        world.SetService<IScreenReader>(new RaylibScreenReader());
        Renderer = new Renderer();
        UpdateScreenSize();
    }

    /// <summary>Runs until the window is closed, the app quits, the time is up or <paramref name="shouldStop"/> says so.</summary>
    public int Run(double? exitAfterSeconds, Action? beforeFrame = null, Func<bool>? shouldStop = null, StatsFile? stats = null)
    {
        // Frames are paced here rather than by raylib, so that a frame's own work can be told from the wait after it.
        Raylib.SetTargetFPS(0);
        Renderer.Figures = Figures;
        clock.Restart();
        previous = clock.Elapsed - TimeSpan.FromSeconds(1.0 / 60);
        while (!Raylib.WindowShouldClose() && !world.Platform.QuitRequested && (shouldStop == null || !shouldStop()))
        {
            if (exitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit)
            {
                break;
            }

            Frame(beforeFrame);
            stats?.Write(Figures);
        }

        return 0;
    }

    /// <summary>
    /// Goes on drawing frames, whatever quit was asked, until <paramref name="done"/> holds or the time is up: a
    /// recording being finished at quit still reaches the gallery through the app's own stop path.
    /// </summary>
    public void RunUntil(Func<bool> done, TimeSpan timeout)
    {
        var deadline = clock.Elapsed + timeout;
        while (!done() && clock.Elapsed < deadline)
        {
            Frame(null);
        }
    }

    /// <summary>
    /// One frame: input, update, drawing, end of frame (photos read the drawn frame then), the recorder's copy of
    /// the frame, and only then showing it.
    /// </summary>
    private void Frame(Action? beforeFrame)
    {
        var start = clock.Elapsed;
        var screen = UpdateScreenSize();
        if (beforeFrame != null)
        {
            beforeFrame();
        }
        else
        {
            RaylibInput.Feed(world.Input);
        }

        if (world.Input.GetKeyDown(KeyCode.F3))
        {
            Renderer.Overlay.Toggle();
        }

        var updateStart = clock.Elapsed;
        world.BeginFrame((float)(start - previous).TotalSeconds);
        Raylib.BeginDrawing();
        Renderer.Draw(world, screen);
        world.EndFrame();
        Recorder?.CaptureFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
        FrameTimed?.Invoke((clock.Elapsed - updateStart).TotalMilliseconds);
        Figures.Record(world, (clock.Elapsed - start).TotalMilliseconds, (start - previous).TotalMilliseconds);
        previous = start;
        FramePacing.WaitUntil(clock, start + FramePacing.FrameLength(world.Clock.TargetFrameRate));
    }

    private Vector2 UpdateScreenSize()
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        UiEventSystem.Of(world).ScreenSize = screen;
        foreach (var camera in world.FindComponents<Camera>())
        {
            camera.ScreenSize = screen;
        }

        return screen;
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        audio?.Dispose();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }
}
