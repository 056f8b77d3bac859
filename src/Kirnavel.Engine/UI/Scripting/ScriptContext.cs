using System.Collections;
using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>What a running step works with: the world, and pointer gestures given in canvas units.</summary>
public sealed class ScriptContext
{
    public ScriptContext(World world, string scriptPath)
    {
        World = world;
        ScriptPath = scriptPath;
    }

    public World World { get; }

    /// <summary>The script file, so steps can resolve relative paths against its folder.</summary>
    public string ScriptPath { get; }

    public string ResolvePath(string path) =>
        Path.IsPathRooted(path) ? path : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(ScriptPath)) ?? ".", path));

    /// <summary>The topmost canvas, whose units click and drag use.</summary>
    public Canvas? MainCanvas => UiTree.Canvases(World).LastOrDefault();

    public Vector2 ToScreen(Vector2 canvasPoint, Canvas? canvas = null)
    {
        var c = canvas ?? MainCanvas;
        if (c == null)
        {
            return canvasPoint;
        }

        c.Refresh(UiEventSystem.Of(World).ScreenSize);
        return c.CanvasToScreen(canvasPoint);
    }

    /// <summary>Press in one frame, release in the next, at one point.</summary>
    public IEnumerator Tap(Vector2 canvasPoint, Canvas? canvas = null)
    {
        var screen = ToScreen(canvasPoint, canvas);
        World.Input.SetPointer(screen, true);
        yield return null;
        World.Input.SetPointer(screen, false);
        yield return null;
    }

    /// <summary>Press at one point, move in a straight line over the given time, release at the other.</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, float seconds)
    {
        var a = ToScreen(from);
        var b = ToScreen(to);
        World.Input.SetPointer(a, true);
        yield return null;
        double start = World.Clock.TimeExact;
        while (true)
        {
            float t = seconds <= 0 ? 1f : (float)Math.Min(1.0, (World.Clock.TimeExact - start) / seconds);
            World.Input.SetPointer(Vector2.Lerp(a, b, t), true);
            yield return null;
            if (t >= 1f)
            {
                break;
            }
        }

        World.Input.SetPointer(b, false);
        yield return null;
    }
}
