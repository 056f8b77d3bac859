using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.Cameras;
using OpenCvSharp;
using Raylib_cs;
using EngineTexture = Kirnavel.Engine.Graphics.Texture2D;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// Draws the virtual desk again at the window's resolution, from the view of the frame the tracker saw: the table's
/// wood and the cards as textured quads in 3D through the scene's camera, with soft shadows under the cards. The
/// tracker keeps its own small, noisy frame; the screen gets a sharp one that lines up with it.
/// </summary>
public sealed class DeskPainter
{
    /// <summary>Wood detail for the screen: a card-sized patch of table is several hundred pixels wide on a large window.</summary>
    private const double WOOD_PIXELS_PER_CM = 12;
    private const float SHADOW_GROW_CM = 0.4f;
    private const float SHADOW_BLUR_CM = 0.9f;
    private static readonly Vector2 ShadowOffsetCm = new(0.25f, -0.35f);
    private static readonly Color Floor = new(52, 45, 40, 255);

    private readonly TextureCache textures;
    /// <summary>The card pictures made into textures so far, each uploaded when made.</summary>
    private readonly ConditionalWeakTable<Mat, EngineTexture> arts = new();
    /// <summary>The same textures with their pictures, so a texture whose picture the desk has released goes at once.</summary>
    private readonly List<(Mat Art, EngineTexture Texture)> made = new();
    private readonly EngineTexture shadow = SoftRectangle(64, 14, 0.36f);
    private Task? making;
    private volatile EngineTexture? wood;

    public DeskPainter(TextureCache textures) => this.textures = textures;

    /// <summary>
    /// Draws the view when its wood is ready (made once, in the background, on the first call) and every card in it
    /// has its texture; false until then, so the caller shows the camera frame meanwhile.
    /// </summary>
    public bool Draw(DeskView view, Engine.Graphics.Camera camera, Vector2 screen)
    {
        making ??= Task.Run(() => wood = MakeWood());
        if (making.IsFaulted && wood == null)
        {
            Log.Error($"The desk's wood could not be made: {making.Exception?.InnerException?.Message}");
            wood = EngineTexture.Solid("wood", 150, 110, 70);
        }

        if (wood == null || !Uploaded(view, wood))
        {
            return false;
        }

        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, Floor);
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        // The desk is the background: models standing a hair below a card must not be cut by it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var deskToWorld = view.Camera.DeskToCamera() * camera.Transform.LocalToWorld;
        byte light = (byte)Math.Clamp(255 * view.Brightness, 0, 255);
        var tint = new Color(light, light, light, (byte)255);
        var table = VirtualDesk.Table;
        Quad(textures.Get(wood), deskToWorld, tint,
            new Vector2((float)table.Left, (float)table.Top), new Vector2((float)table.Right, (float)table.Top),
            new Vector2((float)table.Right, (float)table.Bottom), new Vector2((float)table.Left, (float)table.Bottom));

        var shadowGpu = textures.Get(shadow);
        foreach (var (info, _) in view.Cards)
        {
            float grow = SHADOW_GROW_CM + 2 * SHADOW_BLUR_CM;
            var corners = Corners(info, (float)info.WidthCm + grow, (float)info.HeightCm + grow, ShadowOffsetCm);
            Quad(shadowGpu, deskToWorld, Color.White, corners[0], corners[1], corners[2], corners[3]);
        }

        foreach (var (info, art) in view.Cards)
        {
            var corners = Corners(info, (float)info.WidthCm, (float)info.HeightCm, Vector2.Zero);
            Quad(textures.Get(arts.GetValue(art, ToTexture)), deskToWorld, tint, corners[0], corners[1], corners[2], corners[3]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return true;
    }

    /// <summary>
    /// Whether the wood and every card of the view are on the GPU. A frame uploads at most one of them: converting
    /// and uploading a card's picture takes around ten milliseconds, and a product's first view brings all its cards
    /// at once, which held up the frame that opened the camera screen by 30 to 50 ms.
    /// </summary>
    private bool Uploaded(DeskView view, EngineTexture table)
    {
        if (!textures.Has(table))
        {
            textures.Get(table);
            return false;
        }

        bool uploaded = false;
        foreach (var (_, art) in view.Cards)
        {
            if (arts.TryGetValue(art, out var texture) && textures.Has(texture))
            {
                continue;
            }

            if (uploaded)
            {
                return false;
            }

            if (texture == null)
            {
                texture = ToTexture(art);
                arts.Add(art, texture);
                made.Add((art, texture));
            }

            textures.Get(texture);
            uploaded = true;
        }

        return true;
    }

    /// <summary>Once a frame: a card picture the desk has released (painted over, or its product closed) is never drawn again, so its texture goes.</summary>
    public void EndFrame() => made.RemoveAll(m =>
    {
        if (!m.Art.IsDisposed)
        {
            return false;
        }

        m.Texture.MarkDestroyed();
        return true;
    });

    /// <summary>Top left, top right, bottom right, bottom left of a card-centred rectangle on the desk, in cm.</summary>
    private static Vector2[] Corners(DeskCard card, float width, float height, Vector2 offset)
    {
        float a = (float)(card.AngleDegrees * Math.PI / 180), c = MathF.Cos(a), s = MathF.Sin(a);
        var centre = new Vector2((float)card.X, (float)card.Y) + offset;
        Vector2 At(float x, float y) => centre + new Vector2(x * c - y * s, x * s + y * c);
        float hw = width / 2, hh = height / 2;
        return new[] { At(-hw, hh), At(hw, hh), At(hw, -hh), At(-hw, -hh) };
    }

    /// <summary>One textured quad on the desk plane: corners from the picture's top left, clockwise.</summary>
    private static void Quad(Raylib_cs.Texture2D texture, Matrix4x4 deskToWorld, Color tint, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(deskToWorld, topLeft, 0, 0);
        Vertex(deskToWorld, bottomLeft, 0, 1);
        Vertex(deskToWorld, bottomRight, 1, 1);
        Vertex(deskToWorld, topRight, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Matrix4x4 deskToWorld, Vector2 desk, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(desk, 0), deskToWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static EngineTexture MakeWood()
    {
        using var bgr = VirtualDesk.MakeWood(WOOD_PIXELS_PER_CM);
        return ToTexture(bgr, "desk_wood");
    }

    private static EngineTexture ToTexture(Mat bgr) => ToTexture(bgr, "desk_card");

    private static EngineTexture ToTexture(Mat bgr, string name)
    {
        using var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, bgr.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        // A fresh conversion is one continuous block.
        int cols = rgba.Cols, rows = rgba.Rows;
        var pixels = new byte[cols * rows * 4];
        Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
        return new EngineTexture(name, cols, rows, pixels);
    }

    /// <summary>A dark rectangle whose edges fade out over <paramref name="margin"/> pixels: a blurred card shadow.</summary>
    private static EngineTexture SoftRectangle(int size, int margin, float opacity)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float ax = Ramp(Math.Min(x + 0.5f, size - x - 0.5f) / margin);
                float ay = Ramp(Math.Min(y + 0.5f, size - y - 0.5f) / margin);
                int i = (y * size + x) * 4;
                pixels[i + 3] = (byte)(255 * opacity * ax * ay);
            }
        }

        return new EngineTexture("card_shadow", size, size, pixels);
    }

    private static float Ramp(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
