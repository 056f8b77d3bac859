using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>
/// Fits the camera screen to the window's shape: the tool column keeps to a band along the right edge, outside the
/// middle of the picture where the cards lie, and the recognition notice sits under the top buttons, left of that
/// band, clear of the action button. Laid out again whenever the canvas width changes.
/// </summary>
public sealed class CameraScreenFit : BaseElement
{
    /// <summary>The share of the canvas width in the middle that no tool covers: a third of it on each side of the centre.</summary>
    public const float MIDDLE = 0.66f;

    /// <summary>Top of the banners (notice, toast) below the top buttons, canvas units from the top edge.</summary>
    public const float BANNER_TOP = 200f;

    public const float BANNER_HEIGHT = 130f;

    public const float MARGIN = 20f;

    /// <summary>The column's buttons from the top down; Start and Stop recording share the last place.</summary>
    public List<RectTransform[]> Tools = new();

    public RectTransform? Notice;

    private float laidOutFor = -1f;

    /// <summary>The band along the right edge that the tools keep to, canvas units wide.</summary>
    public static float ToolBand(float canvasWidth) => canvasWidth * (1f - MIDDLE) / 2f;

    /// <summary>
    /// A banner's width and its centre's offset from the middle, so it stays between the left edge and the tool
    /// band: centred while it fits, moved left of the tools when the window is narrow.
    /// </summary>
    public static (float Width, float X) BannerSpan(float canvasWidth, float widest)
    {
        float right = canvasWidth - ToolBand(canvasWidth) - MARGIN;
        float width = MathF.Min(widest, right - MARGIN);
        float x = MathF.Min(0f, right - (canvasWidth + width) / 2f);
        return (width, x);
    }

    protected override void OnUpdate()
    {
        float w = mainApp.mainModel.MainCanvasRect.Size.X;
        if (w > 0f && w != laidOutFor)
        {
            laidOutFor = w;
            Fit(w);
        }
    }

    public void Fit(float canvasWidth)
    {
        float band = ToolBand(canvasWidth);
        float size = MathF.Min(CameraUILayout.TOOL_SIZE, band - MARGIN);
        float x = -MathF.Min(CameraUILayout.EDGE_X, band / 2f);
        float y = CameraUILayout.FIRST_TOOL_TOP - size / 2f;
        foreach (var place in Tools)
        {
            foreach (var tool in place)
            {
                tool.AnchoredPosition = new Vector2(x, y);
                tool.SizeDelta = new Vector2(size, size);
            }

            y -= size + CameraUILayout.TOOL_GAP;
        }

        if (Notice != null)
        {
            var (width, centre) = BannerSpan(canvasWidth, CameraUILayout.NOTICE_WIDTH);
            Notice.AnchoredPosition = new Vector2(centre, -BANNER_TOP - BANNER_HEIGHT / 2f);
            Notice.SizeDelta = new Vector2(width, BANNER_HEIGHT);
            if (Notice.SceneObject.Find("Text")?.GetComponent<RectTransform>() is { } text)
            {
                text.SizeDelta = new Vector2(width - 60f, BANNER_HEIGHT - 14f);
            }
        }
    }
}
