using System.Globalization;

namespace Kirnavel.Tracking.Cameras;

/// <summary>Pinhole intrinsics of a camera picture: focal lengths and principal point in pixels of a Width x Height frame.</summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy, int Width, int Height)
{
    /// <summary>Square pixels, centred principal point, from the horizontal field of view.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double horizontalFovDegrees)
    {
        if (width < 1 || height < 1 || !(horizontalFovDegrees > 1) || horizontalFovDegrees >= 179)
        {
            throw new ArgumentException("A field of view needs a positive frame size and an angle between 1 and 179 degrees.");
        }

        double f = width / 2.0 / Math.Tan(horizontalFovDegrees * Math.PI / 360.0);
        return new CameraIntrinsics(f, f, width / 2.0, height / 2.0, width, height);
    }

    /// <summary>Parses "fx,fy,cx,cy" (invariant culture) for a frame of the given size.</summary>
    public static CameraIntrinsics Parse(string text, int width, int height)
    {
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            throw new FormatException($"Intrinsics must be 'fx,fy,cx,cy', got '{text}'.");
        }

        var v = parts.Select(p => double.Parse(p.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        if (!(v[0] > 0) || !(v[1] > 0))
        {
            throw new FormatException($"Focal lengths must be positive, got '{text}'.");
        }

        return new CameraIntrinsics(v[0], v[1], v[2], v[3], width, height);
    }

    /// <summary>The same camera for a picture resized to another size.</summary>
    public CameraIntrinsics ScaledTo(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return this;
        }

        double sx = (double)width / Width, sy = (double)height / Height;
        return new CameraIntrinsics(Fx * sx, Fy * sy, Cx * sx, Cy * sy, width, height);
    }

    public double[,] ToMatrix() => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1.0 } };
}
