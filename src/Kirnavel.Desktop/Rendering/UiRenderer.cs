/*
 * Walks each canvas's collected nodes and turns their rectangles from canvas units into window
 * pixels by the canvas scale before anything is painted. Each node first sets the raylib scissor,
 * then every active graphic on its object goes to the drawing path for its type. The scissor field
 * mirrors the rectangle raylib is using, so all clip changes have to go through SetClip, EndClip,
 * PushClip and PopClip. Partly filled bars narrow that clip for one shape and then restore it.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Raylib_cs;
using static Kirnavel.Desktop.Rendering.Shapes;
using Image = Kirnavel.Engine.UI.Image;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// Draws the world's canvases over the scene, in the order of <see cref="UiTree"/>: images (rounded, filled,
/// textured, with shadows and outlines), labels (wrapped and fitted), and vector icons, each clipped by its masks.
/// </summary>
public sealed class UiRenderer
{
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private readonly TextLayout layout = new();
    /// <summary>
    /// Reused for every canvas, so it must be cleared before each Collect.
    /// </summary>
    private readonly List<UiNode> nodes = new();
    /// <summary>
    /// The active scissor in unrounded pixels, or null when drawing is unclipped; SetClip compares
    /// against it to skip needless changes.
    /// </summary>
    private Rectangle? scissor;

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void Draw(World world, Vector2 screenSize)
    {
        foreach (var canvas in UiTree.Canvases(world))
        {
            canvas.Refresh(screenSize);
            nodes.Clear();
            UiTree.Collect(canvas, nodes);
            float scale = canvas.Scale;
            foreach (var node in nodes)
            {
                // Nodes that are practically transparent, fully masked or outside their clip cost
                // no scissor change and no drawing.
                if (node.Alpha <= 0.003f || node.Clip.IsEmpty || !node.Clip.Overlaps(node.Bounds))
                {
                    continue;
                }

                SetClip(node.Clip, canvas, scale);
                var rect = new Rectangle(node.Bounds.X * scale, node.Bounds.Y * scale, node.Bounds.Width * scale, node.Bounds.Height * scale);
                foreach (var component in node.Object.Components)
                {
                    if (component is Graphic { IsActiveAndEnabled: true } graphic)
                    {
                        // The tint multiplies the graphic's colour by component, then the node's
                        // alpha scales the opacity. Shadow, outline and track colours skip the
                        // tint, which is why DrawImage also receives the alpha separately.
                        var color = graphic.Color * node.Tint;
                        color.W *= node.Alpha;
                        switch (graphic)
                        {
                            case Image image:
                                DrawImage(image, rect, scale, color, node.Alpha);
                                break;
                            case Label label:
                                DrawLabel(label, rect, scale, color);
                                break;
                            case UiIcon icon:
                                IconPainter.Draw(icon.Shape, new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f),
                                    MathF.Min(rect.Width, rect.Height), icon.Stroke, ToColor(color), fonts);
                                break;
                        }
                    }
                }
            }

            // Ends clipping after the last node, so that a mask cannot cut into the next canvas or
            // whatever is drawn afterwards.
            EndClip();
        }
    }

    private void DrawImage(Image image, Rectangle r, float scale, Vector4 color, float alpha)
    {
        // Capped at half the shorter side: a 100 by 40 pixel box asking for 30 gets 20, which
        // makes its ends semicircles.
        float radius = MathF.Min(image.CornerRadius * scale, MathF.Min(r.Width, r.Height) / 2f);
        // Drawn first so the image covers it. Its opacity follows the node's alpha, for example 20
        // of 255 at alpha 0.5, while the image's own colour only decides whether there is a shadow
        // at all.
        if (image.ShadowOffset > 0 && color.W > 0.05f)
        {
            float off = image.ShadowOffset * scale;
            RoundedRect(new Rectangle(r.X, r.Y + off, r.Width, r.Height), radius, new Color(20, 40, 70, (int)(40 * alpha)));
        }

        if (image.FillMethod == ImageFillMethod.Radial360)
        {
            DrawRadial(image, r, scale, color, alpha);
            return;
        }

        if (image.Texture != null)
        {
            var gpu = textures.Get(image.Texture);
            var dest = image.PreserveAspect ? Fit(r, image.Texture.Width, image.Texture.Height) : r;
            var source = new Rectangle(0, 0, image.Texture.Width, image.Texture.Height);
            if (image.FillMethod == ImageFillMethod.Horizontal)
            {
                // Source and destination shrink by the same fraction, so the texture is cropped
                // from the right instead of squeezed.
                source.Width *= image.FillAmount;
                dest.Width *= image.FillAmount;
            }

            Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, ToColor(color));
            return;
        }

        var fill = ToColor(color);
        var shape = r;
        if (image.OutlineWidth > 0)
        {
            var outline = image.OutlineColor;
            outline.W *= alpha;
            // The outline is a full shape underneath, and the fill is then drawn inset over it.
            // Taking the inset off the radius as well keeps the corners concentric: radius 10 with
            // a 3 pixel outline leaves 7 inside.
            RoundedRect(r, radius, ToColor(outline));
            float inset = image.OutlineWidth * scale;
            shape = Inset(r, inset);
            radius = MathF.Max(0, radius - inset);
        }

        if (image.FillMethod == ImageFillMethod.Horizontal && image.FillAmount < 1f)
        {
            var track = image.TrackColor;
            track.W *= alpha;
            if (track.W > 0)
            {
                RoundedRect(shape, radius, ToColor(track));
            }

            // An empty bar still shows its outline and track, but no fill.
            if (image.FillAmount <= 0f)
            {
                return;
            }

            // The filled part keeps the shape's rounded ends: draw the whole shape inside a narrower clip.
            var part = new Rectangle(shape.X, shape.Y, shape.Width * image.FillAmount, shape.Height);
            PushClip(part);
            RoundedRect(shape, radius, fill);
            PopClip();
            return;
        }

        RoundedRect(shape, radius, fill);
    }

    /// <summary>A disc or a ring filled clockwise from the top; the rest of the circle in the track colour.</summary>
    private static void DrawRadial(Image image, Rectangle r, float scale, Vector4 color, float alpha)
    {
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float outer = MathF.Min(r.Width, r.Height) / 2f;
        float inner = image.RingWidth > 0 ? MathF.Max(0, outer - image.RingWidth * scale) : 0f;
        // Raylib's angles grow clockwise on screen from the right, so -90 is the top. A fill of
        // 0.25 ends at 0 degrees, and the track takes the remaining 0 to 270.
        float end = -90f + 360f * image.FillAmount;
        var track = image.TrackColor;
        track.W *= alpha;
        if (track.W > 0 && image.FillAmount < 1f)
        {
            Raylib.DrawRing(center, inner, outer, end, 270f, 64, ToColor(track));
        }

        if (image.FillAmount > 0f)
        {
            Raylib.DrawRing(center, inner, outer, -90f, end, 64, ToColor(color));
        }
    }

    private void DrawLabel(Label label, Rectangle r, float scale, Vector4 color)
    {
        if (string.IsNullOrEmpty(label.Text) || r.Width <= 1 || r.Height <= 1)
        {
            return;
        }

        var font = label.Bold ? fonts.Bold : fonts.Regular;
        // The minimum is capped at the label's own size, so the range given to the fit is never
        // inverted. Both sizes are in pixels, like the rectangle.
        var fit = layout.Fit(font, label.Text, label.FontSize * scale, MathF.Min(label.MinFontSize, label.FontSize) * scale,
            r.Width, r.Height, label.Wrap, label.Bold, label.LineSpacing);
        // Takes one line's spacing off the block, so the gap after the last line does not affect
        // vertical alignment: two lines of height 24 at size 20 and spacing 0.2 give 48 - 4 = 44.
        float blockH = fit.Lines.Length * fit.LineHeight - fit.Size * label.LineSpacing;
        var origin = TextLayout.Origin(label.Alignment, r.X, r.Y, r.Width, r.Height, blockH);
        var tint = ToColor(color);
        for (int i = 0; i < fit.Lines.Length; i++)
        {
            float x = label.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - fit.Widths[i],
                _ => r.X + (r.Width - fit.Widths[i]) / 2f,
            };
            // Rounded to whole pixels, because glyphs drawn at fractional positions look blurred.
            Raylib.DrawTextEx(font, fit.Lines[i], new Vector2(MathF.Round(x), MathF.Round(origin.Y + i * fit.LineHeight)), fit.Size, 0f, tint);
        }
    }

    /// <summary>
    /// Largest centred rectangle with the proportions of w by h: a 50 by 50 texture in a 200 by 100
    /// box scales by 2 and starts 50 pixels in.
    /// </summary>
    private static Rectangle Fit(Rectangle r, int w, int h)
    {
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new Rectangle(r.X + (r.Width - fw) / 2f, r.Y + (r.Height - fh) / 2f, fw, fh);
    }

    private void SetClip(UiRect clip, Canvas canvas, float scale)
    {
        // Compared in canvas units, with a small tolerance for rounding; a clip covering the whole
        // canvas needs no scissor.
        bool full = clip.X <= 0.01f && clip.Y <= 0.01f && clip.Width >= canvas.W - 0.01f && clip.Height >= canvas.H - 0.01f;
        if (full)
        {
            EndClip();
            return;
        }

        var r = new Rectangle(clip.X * scale, clip.Y * scale, clip.Width * scale, clip.Height * scale);
        // Neighbouring nodes often share a mask, and every scissor change makes raylib flush its
        // batch.
        if (scissor is { } current && current.Equals(r))
        {
            return;
        }

        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        scissor = r;
    }

    private void EndClip()
    {
        if (scissor != null)
        {
            Raylib.EndScissorMode();
            scissor = null;
        }
    }

    private Rectangle? saved;

    /// <summary>
    /// Narrows the clip to its overlap with the part: a clip spanning 0 to 100 and a part spanning
    /// 80 to 140 leave 80 to 100, and disjoint ones leave zero size. There is a single saved slot,
    /// so each push needs its pop before the next push.
    /// </summary>
    private void PushClip(Rectangle part)
    {
        saved = scissor;
        var r = part;
        if (scissor is { } s)
        {
            float x0 = MathF.Max(s.X, r.X), y0 = MathF.Max(s.Y, r.Y);
            float x1 = MathF.Min(s.X + s.Width, r.X + r.Width), y1 = MathF.Min(s.Y + s.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        scissor = r;
    }

    private void PopClip()
    {
        Raylib.EndScissorMode();
        scissor = null;
        // Without an earlier clip, drawing simply goes back to unclipped.
        if (saved is { } s)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
            scissor = s;
        }
    }
}
