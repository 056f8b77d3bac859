using System.Diagnostics;
using System.Numerics;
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
/// The desktop window: opens a resizable raylib window, plugs the sound device (or the silent backend when there
/// is none) into the world, and runs the frame loop at the world's target frame rate: input, frame, drawing,
/// figures.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly World world;
    private RaylibAudioBackend? audio;

    public WindowHost(World world) => this.world = world;

    public Renderer Renderer { get; private set; } = null!;

    public bool HasSoundDevice => audio != null;

    /// <summary>Opens the window and the sound device; call before the scene is built so its channels use the device.</summary>
    public void Open(int width, int height, string title = "Kirnavel")
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        // Escape is the device Back key, handled by the screens; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        GpuCaps.Describe();
        if (RaylibAudioBackend.TryOpenDevice())
        {
            audio = new RaylibAudioBackend();
            AudioSystem.Install(world, audio);
            Log.Info("Sound device opened.");
        }
        else
        {
            AudioSystem.Install(world, new SilentAudioBackend());
            Log.Info("No sound device was found; sounds play silently.");
        }

        Renderer = new Renderer();
        UpdateScreenSize();
    }

    /// <summary>The figures of every frame, for the F3 overlay and the --stats file.</summary>
    public FrameFigures Figures { get; } = new();

    /// <summary>Runs until the window is closed, the app quits, the time is up or <paramref name="shouldStop"/> says so.</summary>
    public int Run(double? exitAfterSeconds, Action? beforeFrame = null, Func<bool>? shouldStop = null, StatsFile? stats = null)
    {
        // Frames are paced here rather than by raylib, so that a frame's own work can be told from the wait after it.
        Raylib.SetTargetFPS(0);
        Renderer.Figures = Figures;
        var clock = Stopwatch.StartNew();
        var previous = clock.Elapsed - TimeSpan.FromSeconds(1.0 / 60);
        while (!Raylib.WindowShouldClose() && !world.Platform.QuitRequested && (shouldStop == null || !shouldStop()))
        {
            if (exitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit)
            {
                break;
            }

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

            world.BeginFrame((float)(start - previous).TotalSeconds);
            Raylib.BeginDrawing();
            Renderer.Draw(world, screen);
            Raylib.EndDrawing();
            world.EndFrame();
            Figures.Record(world, (clock.Elapsed - start).TotalMilliseconds, (start - previous).TotalMilliseconds);
            stats?.Write(Figures);
            previous = start;
            FramePacing.WaitUntil(clock, start + FramePacing.FrameLength(world.Clock.TargetFrameRate));
        }

        return 0;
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
