using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Raylib_cs;
using Camera = Kirnavel.Engine.Graphics.Camera;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: the camera picture scaled to cover the window, then every active mesh renderer through the
/// world's camera, lit by one directional light (a small shader) and tinted by its material.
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
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            float diffuse = max(dot(n, -normalize(lightDir)), 0.0);
            float light = mix(0.45 + 0.65 * diffuse, 1.0, unlit);
            finalColor = vec4(texel.rgb * light, texel.a);
        }
        """;

    private readonly TextureCache textures;
    private readonly MeshCache meshes = new();
    private readonly Shader shader;
    private readonly int lightDirLoc;
    private readonly int unlitLoc;
    private Raylib_cs.Material material;
    private readonly Raylib_cs.Texture2D white;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var image = Raylib.GenImageColor(1, 1, Color.White);
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    public int MeshesDrawn { get; private set; }

    public void Draw(World world, Vector2 screen)
    {
        MeshesDrawn = 0;
        DrawBackground(world, screen);
        var camera = Camera.MainOf(world);
        if (camera == null)
        {
            return;
        }

        camera.ScreenSize = screen;
        var renderers = world.FindComponents<MeshRenderer>();
        if (renderers.Count == 0)
        {
            return;
        }

        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.DisableBackfaceCulling();
        var light = LightDirection;
        Raylib.SetShaderValue(shader, lightDirLoc, light, ShaderUniformDataType.Vec3);
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { IsDestroyed: false } mesh || mesh.Indices.Length == 0)
            {
                continue;
            }

            var mat = renderer.Material;
            var color = mat?.Color ?? Vector4.One;
            var texture = mat?.MainTexture is { IsDestroyed: false } t ? textures.Get(t) : white;
            Raylib.SetShaderValue(shader, unlitLoc, mat?.Unlit == true ? 1f : 0f, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Shapes.ToColor(color);
            Raylib.DrawMesh(meshes.Get(mesh), material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
            MeshesDrawn++;
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void EndFrame() => meshes.EndFrame();

    private void DrawBackground(World world, Vector2 screen)
    {
        if (world.GetService<CameraBackground>() is not { Visible: true, Frame: { IsDestroyed: false } frame })
        {
            return;
        }

        var gpu = textures.Get(frame);
        float scale = MathF.Max(screen.X / frame.Width, screen.Y / frame.Height);
        float w = frame.Width * scale, h = frame.Height * scale;
        var dest = new Rectangle((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, frame.Width, frame.Height), dest, Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(shader);
    }
}
