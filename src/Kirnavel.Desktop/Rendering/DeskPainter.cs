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
/// wood and the cards as quads in 3D through the scene's camera, with soft shadows under the cards, and the hand held
/// over them (a picture with its outline in the alpha) at its height, its shadow on the table. The tracker keeps
/// its own small, noisy frame; the screen gets a sharp one that lines up with it. The wood is worked out for every
/// screen pixel by a small shader from the same recipe as the tracker's (planks, rings, grain and pores), so it is as
/// sharp at 2560×1440 as at 1280×720 and never smeared at a slant, as a texture stretched over the table was.
/// </summary>
public sealed class DeskPainter : IDisposable
{
    private const string WOOD_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 deskCm;
        out vec4 tint;
        void main()
        {
            deskCm = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Value noise of the tracker's wood, its cells given in centimetres (the tracker draws 8 pixels a centimetre).
    private const string WOOD_FRAGMENT = """
        #version 330
        in vec2 deskCm;
        in vec4 tint;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        void main()
        {
            float plankWidth = 18.0;
            float plank = floor(deskCm.y / plankWidth);
            float inPlank = deskCm.y - plank * plankWidth;
            vec2 q = vec2(deskCm.x + plank * 37.0, deskCm.y);
            float coarse = noise(q / 6.0);
            float grain = noise(q / vec2(8.0, 0.25));
            float fine = noise(q / vec2(0.5, 0.25));
            float streaks = noise(q / vec2(1.6, 0.04) + vec2(plank * 11.0, 0.0));
            float rings = 0.5 + 0.5 * sin(q.y * 0.72 + plank * 1.7 + 9.0 * coarse + 2.5 * grain);
            float shade = 0.9 + 0.1 * fract(plank * 0.618034);
            float t = clamp(0.55 * rings + 0.3 * grain + 0.15 * fine, 0.0, 1.0) * shade;
            t = clamp(t * (1.0 + 0.3 * (streaks - 0.5)), 0.0, 1.0);
            // Crisp late-wood lines along the rings and fine pores, each faded out where a pixel spans several of them.
            float ring = q.y * 1.4 + 3.0 * coarse + 1.2 * grain;
            float ringWidth = fwidth(ring);
            float line = 1.0 - smoothstep(0.03, 0.03 + 1.5 * ringWidth, abs(fract(ring + 0.5) - 0.5));
            t *= 1.0 - 0.22 * line * (1.0 - smoothstep(0.15, 0.45, ringWidth));
            vec2 poreCell = q / vec2(0.35, 0.03);
            float pores = smoothstep(0.62, 0.78, noise(poreCell));
            t *= 1.0 - 0.14 * pores * (1.0 - smoothstep(0.4, 1.2, fwidth(poreCell.y)));
            // The dark joint between planks, a few millimetres wide with soft edges.
            float edge = min(inPlank, plankWidth - inPlank);
            t *= mix(0.55, 1.0, smoothstep(0.2, 0.36, edge));
            vec3 oak = vec3(128.0 + 76.0 * t, 84.0 + 70.0 * t, 48.0 + 52.0 * t) / 255.0;
            finalColor = vec4(oak * tint.rgb, 1.0);
        }
        """;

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
    private readonly Lazy<EngineTexture> hand = new(() => ToTexture(HandPicture.Bgra, "desk_hand"));
    private readonly Lazy<EngineTexture> handShadow = new(HandShadowTexture);
    private readonly Shader woodShader;

    public DeskPainter(TextureCache textures)
    {
        this.textures = textures;
        woodShader = Raylib.LoadShaderFromMemory(WOOD_VERTEX, WOOD_FRAGMENT);
        if (!Raylib.IsShaderValid(woodShader))
        {
            Log.Error("The desk's wood shader did not compile: the table is drawn plain.");
        }
    }

    /// <summary>Draws the view once every card in it has its texture; false until then, so the caller shows the camera frame meanwhile.</summary>
    public bool Draw(DeskView view, Engine.Graphics.Camera camera, Vector2 screen)
    {
        if (!Uploaded(view))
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
        DrawWood(deskToWorld, tint);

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

        if (view.Hand is { } held)
        {
            HandQuad(textures.Get(handShadow.Value), deskToWorld, Color.White, held.Shadow);
            HandQuad(textures.Get(hand.Value), deskToWorld, tint, held);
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
    private bool Uploaded(DeskView view)
    {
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

    /// <summary>The hand's picture as a quad in the plane it is held in.</summary>
    private static void HandQuad(Raylib_cs.Texture2D texture, Matrix4x4 deskToWorld, Color tint, DeskHand at)
    {
        var c = at.PictureCorners().Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
        Quad(texture, deskToWorld, tint, c[0], c[1], c[2], c[3], (float)at.HeightCm);
    }

    /// <summary>One textured quad on the desk plane (or one parallel to it at a height): corners from the picture's top left, clockwise.</summary>
    private static void Quad(Raylib_cs.Texture2D texture, Matrix4x4 deskToWorld, Color tint, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, float height = 0)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(deskToWorld, topLeft, height, 0, 0);
        Vertex(deskToWorld, bottomLeft, height, 0, 1);
        Vertex(deskToWorld, bottomRight, height, 1, 1);
        Vertex(deskToWorld, topRight, height, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Matrix4x4 deskToWorld, Vector2 desk, float height, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(desk, height), deskToWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The table as one quad whose texture coordinates are its own centimetres, for the wood shader.</summary>
    private void DrawWood(Matrix4x4 deskToWorld, Color tint)
    {
        var table = VirtualDesk.Table;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(woodShader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var (x, y) in new[] { (table.Left, table.Top), (table.Left, table.Bottom), (table.Right, table.Bottom), (table.Right, table.Top) })
        {
            var desk = new Vector2((float)x, (float)y);
            var p = Vector3.Transform(new Vector3(desk, 0), deskToWorld);
            Rlgl.TexCoord2f(desk.X, desk.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static EngineTexture ToTexture(Mat bgr) => ToTexture(bgr, "desk_card");

    private static EngineTexture ToTexture(Mat bgr, string name)
    {
        using var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, bgr.Channels() switch
        {
            1 => ColorConversionCodes.GRAY2RGBA,
            4 => ColorConversionCodes.BGRA2RGBA,
            _ => ColorConversionCodes.BGR2RGBA,
        });
        // A fresh conversion is one continuous block.
        int cols = rgba.Cols, rows = rgba.Rows;
        var pixels = new byte[cols * rows * 4];
        Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
        return new EngineTexture(name, cols, rows, pixels);
    }

    /// <summary>The hand's soft outline in black, as dark as the tracker's frames draw it.</summary>
    private static EngineTexture HandShadowTexture()
    {
        var outline = HandPicture.Shadow;
        var alpha = new byte[outline.Rows * outline.Cols];
        Marshal.Copy(outline.Data, alpha, 0, alpha.Length);
        var pixels = new byte[alpha.Length * 4];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[i * 4 + 3] = (byte)(alpha[i] * DeskHand.ShadowOpacity);
        }

        return new EngineTexture("desk_hand_shadow", outline.Cols, outline.Rows, pixels);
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

    public void Dispose() => Raylib.UnloadShader(woodShader);
}
