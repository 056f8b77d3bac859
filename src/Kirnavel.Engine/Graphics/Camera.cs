using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Graphics;

/// <summary>
/// The scene's view: looks along its local −Z with +Y up (right-handed). With pinhole intrinsics set (from the
/// AR camera source) the projection matches the camera picture exactly; otherwise a vertical field of view is used.
/// Screen points are pixels with the origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;

    public float NearClip = 0.01f;

    public float FarClip = 100f;

    /// <summary>Size in pixels of the picture the camera renders to; the host keeps it current.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>Focal lengths and principal point in pixels of <see cref="IntrinsicsSize"/>, or null.</summary>
    public Vector4? Intrinsics;

    public Vector2 IntrinsicsSize = new(640, 480);

    /// <summary>The world's first active camera (the AR camera in play).</summary>
    public static Camera? MainOf(World world) => world.FindComponent<Camera>();

    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    /// <summary>OpenGL-style projection (clip z from −1 to 1) in the System.Numerics row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (fx, fy, cx, cy) = ScreenIntrinsics();
            float w = ScreenSize.X, h = ScreenSize.Y, n = NearClip, f = FarClip;
            // Row-vector form of the usual column-vector pinhole projection, with y flipped to point up.
            var m = new Matrix4x4(
                2f * fx / w, 0, 0, 0,
                0, 2f * fy / h, 0, 0,
                1f - 2f * cx / w, 2f * cy / h - 1f, -(f + n) / (f - n), -1,
                0, 0, -2f * f * n / (f - n), 0);
            return m;
        }
    }

    /// <summary>Focal lengths and principal point in screen pixels, cropping the camera picture to fill the screen.</summary>
    public (float Fx, float Fy, float Cx, float Cy) ScreenIntrinsics()
    {
        if (Intrinsics is { } k)
        {
            // The picture is scaled to cover the screen and centred (like a full-screen camera preview).
            float scale = MathF.Max(ScreenSize.X / IntrinsicsSize.X, ScreenSize.Y / IntrinsicsSize.Y);
            float offX = (ScreenSize.X - IntrinsicsSize.X * scale) / 2f;
            float offY = (ScreenSize.Y - IntrinsicsSize.Y * scale) / 2f;
            return (k.X * scale, k.Y * scale, k.Z * scale + offX, k.W * scale + offY);
        }

        float fy = ScreenSize.Y / 2f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        return (fy, fy, ScreenSize.X / 2f, ScreenSize.Y / 2f);
    }

    /// <summary>Where a pixel of the camera picture (of <see cref="IntrinsicsSize"/>) shows on the screen; unchanged without intrinsics.</summary>
    public Vector2 PictureToScreen(Vector2 picturePixel)
    {
        if (Intrinsics == null)
        {
            return picturePixel;
        }

        float scale = MathF.Max(ScreenSize.X / IntrinsicsSize.X, ScreenSize.Y / IntrinsicsSize.Y);
        var offset = (ScreenSize - IntrinsicsSize * scale) / 2f;
        return picturePixel * scale + offset;
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (fx, fy, cx, cy) = ScreenIntrinsics();
        var local = Vector3.Normalize(new Vector3((screen.X - cx) / fx, -(screen.Y - cy) / fy, -1f));
        var world = Transform.LocalToWorld;
        var origin = world.Translation;
        var direction = Vector3.Normalize(Vector3.TransformNormal(local, world));
        return new Ray(origin, direction);
    }

    /// <summary>Screen pixel of a world point and its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint, ViewMatrix);
        var (fx, fy, cx, cy) = ScreenIntrinsics();
        float depth = -p.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            return new Vector3(cx, cy, 0);
        }

        return new Vector3(cx + fx * p.X / depth, cy - fy * p.Y / depth, depth);
    }
}
