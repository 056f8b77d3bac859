using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using Raylib_cs;
using Camera = Kirnavel.Engine.Graphics.Camera;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: behind it the camera picture scaled to cover the window (or, for the virtual desk, the desk
/// itself at the window's resolution), then every active mesh renderer through the world's camera, lit by a
/// directional light with ambient light (a small shader) and tinted by its material. Models on a card are lit from
/// above that card and stand on a soft contact shadow.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragFacing;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragFacing = vertexNormal.z;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Ambient from a sky above and a floor below (brighter facing up), plus one directional light.
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float fragFacing;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 backColor;
        uniform vec3 lightDir;
        uniform vec3 upDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            // The back (normals away from the mesh's own +z) takes the back tint, blended round the rim so no seam shows.
            vec4 tone = mix(backColor, vec4(1.0), smoothstep(-0.35, 0.35, fragFacing));
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * tone;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float ambient = mix(0.36, 0.56, dot(n, upDir) * 0.5 + 0.5);
            float light = mix(ambient + 0.62 * diffuse, 1.0, unlit);
            finalColor = vec4(min(texel.rgb * light, vec3(1.0)), texel.a);
        }
        """;

    /// <summary>
    /// Direction the light travels in a card's frame (x right, y up from the card, z toward its bottom edge, where the
    /// child sits): from above, a little to the left and in front, so the faces the child sees are lit.
    /// </summary>
    private static readonly Vector3 CardLight = Vector3.Normalize(new Vector3(0.4f, -1f, -0.55f));

    private readonly TextureCache textures;
    private readonly MeshCache meshes = new();
    private readonly DeskPainter desk;
    private readonly ContactShadows shadows;
    private readonly Shader shader;
    private readonly int lightDirLoc;
    private readonly int upDirLoc;
    private readonly int unlitLoc;
    private readonly int backColorLoc;
    private Raylib_cs.Material material;
    private readonly Raylib_cs.Texture2D white;
    private readonly Dictionary<SceneObject, ImageTargetTrackable?> cardOf = new(ReferenceEqualityComparer.Instance);

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        desk = new DeskPainter(textures);
        shadows = new ContactShadows(textures);
        shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        upDirLoc = Raylib.GetShaderLocation(shader, "upDir");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        backColorLoc = Raylib.GetShaderLocation(shader, "backColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var image = Raylib.GenImageColor(1, 1, Color.White);
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Direction the light travels, in world space, for meshes that are not on a card.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    public int MeshesDrawn { get; private set; }

    /// <summary>Whether the last frame showed the virtual desk drawn at the window's resolution.</summary>
    public bool DrewDesk { get; private set; }

    public void Draw(World world, Vector2 screen)
    {
        MeshesDrawn = 0;
        var camera = Camera.MainOf(world);
        if (camera != null)
        {
            camera.ScreenSize = screen;
        }

        DrawBackground(world, camera, screen);
        if (camera == null)
        {
            return;
        }

        var renderers = world.FindComponents<MeshRenderer>();
        if (renderers.Count == 0)
        {
            return;
        }

        cardOf.Clear();
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        shadows.Draw(renderers.Where(r => r.Mesh is { IsDestroyed: false }).Select(r => (r, CardOf(r.SceneObject))), CardLight);
        Rlgl.DisableBackfaceCulling();
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { IsDestroyed: false } mesh || mesh.Indices.Length == 0)
            {
                continue;
            }

            var card = CardOf(renderer.SceneObject);
            var (light, up) = card == null
                ? (LightDirection, Vector3.UnitY)
                : (Vector3.Normalize(Vector3.TransformNormal(CardLight, card.Transform.LocalToWorld)),
                    Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, card.Transform.LocalToWorld)));
            Raylib.SetShaderValue(shader, lightDirLoc, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, upDirLoc, up, ShaderUniformDataType.Vec3);
            var mat = renderer.Material;
            var color = mat?.Color ?? Vector4.One;
            var texture = mat?.MainTexture is { IsDestroyed: false } t ? textures.Get(t, anisotropic: false) : white;
            Raylib.SetShaderValue(shader, unlitLoc, mat?.Unlit == true ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, backColorLoc, mat?.BackColor ?? Vector4.One, ShaderUniformDataType.Vec4);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Shapes.ToColor(color);
            var gpuMesh = meshes.Get(mesh);
            // A closed solid (an inflated figure) hides its own back faces: drawing them only costs fill.
            if (meshes.IsClosed(mesh))
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }

            Raylib.DrawMesh(gpuMesh, material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
            MeshesDrawn++;
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void EndFrame()
    {
        meshes.EndFrame();
        desk.EndFrame();
    }

    /// <summary>The card object a model stands on (the nearest tracked target above it), or null.</summary>
    private SceneObject? CardOf(SceneObject obj)
    {
        if (!cardOf.TryGetValue(obj, out var card))
        {
            card = obj.GetComponentInParent<ImageTargetTrackable>();
            cardOf[obj] = card;
        }

        return card?.SceneObject;
    }

    private void DrawBackground(World world, Camera? camera, Vector2 screen)
    {
        DrewDesk = false;
        if (world.GetService<CameraBackground>() is not { Visible: true, Texture: { IsDestroyed: false } frame } background)
        {
            return;
        }

        // The virtual desk's frame carries the view it was drawn from: the desk is drawn again at the window's resolution.
        if (camera != null && background.Frame?.DeskView is { } view && desk.Draw(view, camera, screen))
        {
            DrewDesk = true;
            return;
        }

        var gpu = textures.Get(frame, mipmapped: false);
        float scale = MathF.Max(screen.X / frame.Width, screen.Y / frame.Height);
        float w = frame.Width * scale, h = frame.Height * scale;
        var dest = new Rectangle((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, frame.Width, frame.Height), dest, Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        meshes.Dispose();
        desk.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(shader);
    }
}
