using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// Root of a tree of interface elements. The canvas is laid out in canvas units: its height is the reference
/// height and its width follows the screen's aspect (match height), so <see cref="W"/> × <see cref="H"/> is the
/// canvas size and one canvas unit is <see cref="Scale"/> screen pixels. Only enabled canvases are drawn and hit;
/// canvases with a higher <see cref="SortOrder"/> lie on top.
/// </summary>
public class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>0 scales by width, 1 by height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight = 1f;

    /// <summary>
    /// Scales so that the screen's shorter side is the reference's shorter side (1080 units for 1920 × 1080), in
    /// landscape and portrait alike, instead of blending by <see cref="MatchWidthOrHeight"/>: the canvas is then
    /// never narrower or lower than that, whatever the window's shape.
    /// </summary>
    public bool MatchShorterSide;

    public int SortOrder;

    public Vector2 ScreenSize { get; private set; } = new(1920, 1080);

    public float Scale { get; private set; } = 1f;

    public float W => ScreenSize.X / Scale;

    public float H => ScreenSize.Y / Scale;

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();

    protected internal override void OnCreated() => UiEventSystem.Of(World);

    /// <summary>Fits the canvas to a screen size in pixels; the canvas's own rectangle takes the canvas size.</summary>
    public void Refresh(Vector2 screenSize)
    {
        if (screenSize.X < 1 || screenSize.Y < 1)
        {
            return;
        }

        ScreenSize = screenSize;
        if (MatchShorterSide)
        {
            Scale = MathF.Min(screenSize.X, screenSize.Y) / MathF.Min(ReferenceResolution.X, ReferenceResolution.Y);
        }
        else
        {
            float logW = MathF.Log2(screenSize.X / ReferenceResolution.X);
            float logH = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
            Scale = MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }

        if (Rect is { } rect)
        {
            rect.SizeDelta = new Vector2(W, H);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;
}
