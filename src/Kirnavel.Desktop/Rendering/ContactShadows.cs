using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Raylib_cs;
using EngineTexture = Kirnavel.Engine.Graphics.Texture2D;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// A soft dark patch on the card under each model, the size of the model's footprint and pushed a little the way
/// the light falls, so models stand on their cards instead of floating over them. Fades as a model rises.
/// </summary>
public sealed class ContactShadows
{
    /// <summary>Above the card by this much (metres), so the patch never fights with the card's own surface.</summary>
    private const float LIFT = 0.0005f;
    private const float GROW = 1.5f;
    private const float OPACITY = 0.55f;

    private readonly TextureCache textures;
    private readonly EngineTexture blob = SoftDisc(64);

    public ContactShadows(TextureCache textures) => this.textures = textures;

    public int Drawn { get; private set; }

    /// <summary>Draws the shadows for the meshes on cards; call inside 3D mode before the meshes.</summary>
    public void Draw(IEnumerable<(MeshRenderer Renderer, SceneObject? Card)> meshes, Vector3 cardLight)
    {
        Drawn = 0;
        var footprints = new Dictionary<SceneObject, (Vector3 Min, Vector3 Max)>(ReferenceEqualityComparer.Instance);
        foreach (var (renderer, card) in meshes)
        {
            if (card == null || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var toCard = renderer.Transform.LocalToWorld * card.Transform.WorldToLocal;
            var (min, max) = footprints.TryGetValue(card, out var known) ? known : (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, toCard);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            footprints[card] = (min, max);
        }

        if (footprints.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var gpu = textures.Get(blob);
        foreach (var (card, (min, max)) in footprints)
        {
            float width = max.X - min.X, depth = max.Z - min.Z;
            float size = MathF.Max(width, depth);
            if (!(size > 1e-5f))
            {
                continue;
            }

            // A model that jumps leaves a lighter shadow; one far above its card leaves none.
            float height = MathF.Max(0f, min.Y);
            float fade = 1f - Math.Clamp(height / size, 0f, 1f);
            if (fade <= 0.02f)
            {
                continue;
            }

            var along = new Vector2(cardLight.X, cardLight.Z) / MathF.Max(0.2f, -cardLight.Y);
            var centre = new Vector2((min.X + max.X) / 2f, (min.Z + max.Z) / 2f) + along * (0.12f * size + 0.5f * height);
            float hw = MathF.Max(width, size * 0.7f) * GROW / 2f, hd = MathF.Max(depth, size * 0.7f) * GROW / 2f;
            var toWorld = card.Transform.LocalToWorld;
            byte alpha = (byte)(255 * OPACITY * fade);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Vertex(toWorld, centre.X - hw, centre.Y - hd, 0, 0);
            Vertex(toWorld, centre.X - hw, centre.Y + hd, 0, 1);
            Vertex(toWorld, centre.X + hw, centre.Y + hd, 1, 1);
            Vertex(toWorld, centre.X + hw, centre.Y - hd, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Drawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Matrix4x4 toWorld, float x, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, LIFT, z), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>White with alpha falling from the centre to nothing at the edge (the colour comes from the vertices).</summary>
    private static EngineTexture SoftDisc(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Dark under the model, fading out over the outer half.
                float a = Math.Clamp((1f - r) * 2f, 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255 * a * a * (3 - 2 * a));
            }
        }

        return new EngineTexture("contact_shadow", size, size, pixels);
    }
}
