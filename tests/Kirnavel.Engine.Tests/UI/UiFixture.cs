/*
 * Builds a world with one canvas for the interface tests and plays the user's part in it. Rect and
 * Button add elements, under the root unless a parent is given. Press, Release, Tap and Drag all
 * end in Pointer, which sets the input and runs one frame of 1/60 s. Points passed to them are
 * canvas units from the top left, while element offsets count from the anchor with y up; Centre
 * converts between the two.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.UI;

/// <summary>A world with one canvas; the screen is 1920×1080 so canvas units equal pixels. Helpers press like a user.</summary>
internal sealed class UiFixture
{
    public UiFixture(float screenW = 1920, float screenH = 1080)
    {
        World = new World(new Kirnavel.Engine.Platform.SystemPlatform(Path.GetTempPath()));
        // Set before the first step, so the canvas takes its size and scale from this screen.
        UiEventSystem.Of(World).ScreenSize = new Vector2(screenW, screenH);
        var obj = World.CreateObject("Canvas");
        Canvas = obj.AddComponent<Canvas>();
        Root = obj.AddComponent<RectTransform>();
        World.Step(1f / 60f);
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public RectTransform Rect(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? Root.SceneObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    public Button Button(string name, float x, float y, float w, float h, List<string> clicks, SceneObject? parent = null)
    {
        var button = Rect(name, x, y, w, h, parent).SceneObject.AddComponent<Button>();
        // One list can serve several buttons, and its order then shows which was clicked first.
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A point in canvas units (origin top left) of the centre-anchored layout: (x, y up from the centre).</summary>
    public Vector2 Centre(float x, float y) => new(Canvas.W / 2f + x, Canvas.H / 2f - y);

    public void Press(Vector2 canvasPoint) => Pointer(canvasPoint, true);

    public void Release(Vector2 canvasPoint) => Pointer(canvasPoint, false);

    public void Pointer(Vector2 canvasPoint, bool down)
    {
        // Input takes screen pixels; at 1280×720 the canvas point (30, 30) becomes pixel (20, 20).
        World.Input.SetPointer(Canvas.CanvasToScreen(canvasPoint), down);
        World.Step(1f / 60f);
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    /// <summary>Press, move in steps of one frame, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        for (int i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would hold the pointer at the start until
            // the last step. That step lands exactly on the end point, so the release adds no
            // movement.
            Pointer(Vector2.Lerp(from, to, i / (float)frames), true);
        }

        Release(to);
    }
}
