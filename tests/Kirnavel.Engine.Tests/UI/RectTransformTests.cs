/*
 * Checks the rectangle arithmetic of the layout and the scaling of the canvas to the window.
 * Anchors pick a point or span in the parent, SizeDelta is added to that span, and the pivot and
 * offset place the result. Offsets count y upwards, while GetCanvasRect answers from the top left
 * with y down. The rectangles are read straight after the properties are set, with no frame in
 * between.
 */
using System.Numerics;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent 1000×500 at the canvas origin; results in canvas units, origin top left, y down.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 30f, 40f, 100f, 50f, 480f, 185f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 200f, 100f, 10f, 10f, 200f, 100f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 80f, 60f, 920f, 440f, 80f, 60f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 960f, 480f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 100f, -200f, 80f, 100f, 110f, 800f, 80f)]
    public void Places_by_anchors_pivot_and_offset(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        // The canvas gives its root a size of its own, as the last test shows, so this one is
        // measured before another frame runs.
        ui.Root.SizeDelta = new Vector2(1000, 500);
        var rect = ui.Rect("E", posX, posY, sizeX, sizeY);
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        rect.Pivot = new(pivotX, pivotY);

        // With anchors 0 to 1 across and a width of -200, the rect is 1000 - 200 = 800 wide and
        // starts at 100. An offset of 100 up puts its centre at 250 - 100 = 150, so a height of 80
        // starts at 110.
        Assert.Equal(new UiRect(x, y, w, h), rect.GetCanvasRect());
        Assert.Equal(new Vector2(w, h), rect.Size);
    }

    [Fact]
    public void Children_are_measured_from_their_parent_s_rect()
    {
        var ui = new UiFixture();
        ui.Root.SizeDelta = new Vector2(1000, 500);
        var panel = ui.Rect("Panel", 100, 0, 400, 300);
        var child = ui.Rect("Child", 0, 0, 0, 0, panel.SceneObject);
        // The insets run left, bottom, right, top. The panel starts at (400, 100) and is 400 by
        // 300, so the child starts at (410, 140) and measures 400 - 40 by 300 - 60.
        child.Stretch(10, 20, 30, 40);

        Assert.Equal(new UiRect(410, 140, 360, 240), child.GetCanvasRect());
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 0.6667f)]
    [InlineData(1080, 1080, 1080, 1080, 1f)]
    [InlineData(2560, 1080, 2560, 1080, 1f)]
    [InlineData(800, 1200, 720, 1080, 1.1111f)]
    public void Canvas_matches_the_reference_height(float screenW, float screenH, float w, float h, float scale)
    {
        var ui = new UiFixture(screenW, screenH);
        Assert.Equal(w, ui.Canvas.W, 2);
        Assert.Equal(h, ui.Canvas.H, 2);
        // The scale is screen height over 1080, and the width follows from it: 1200 / 1080 is
        // 1.1111, and 800 / 1.1111 is 720.
        Assert.Equal(scale, ui.Canvas.Scale, 3);
        Assert.Equal(new Vector2(w, h), ui.Root.SizeDelta, new Vector2Comparer(0.01f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so a
        /// constant is used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
