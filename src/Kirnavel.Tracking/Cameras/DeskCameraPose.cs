using System.Numerics;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// Where the virtual desk's camera is, in desk centimetres: over the point (X, Y) at a height, pitched forward
/// from looking straight down (0) toward the horizon, and turned by a yaw (positive turns the view to the
/// left, counter-clockwise seen from above). Desk +X is to the right and +Y away from the user; with pitch and
/// yaw 0 the picture's top is toward +Y.
/// </summary>
public readonly record struct DeskCameraPose(double X, double Y, double Height, double PitchDegrees, double YawDegrees)
{
    public const double MinHeight = 6;
    public const double MaxHeight = 150;
    public const double MaxPitch = 65;

    public DeskCameraPose Clamped() => this with
    {
        Height = Math.Clamp(Height, MinHeight, MaxHeight),
        PitchDegrees = Math.Clamp(PitchDegrees, 0, MaxPitch),
        YawDegrees = ((YawDegrees % 360) + 540) % 360 - 180,
    };

    /// <summary>Rows are the camera's x (right), y (down) and z (forward) axes in desk coordinates.</summary>
    internal double[,] Rotation()
    {
        double t = PitchDegrees * Math.PI / 180, p = YawDegrees * Math.PI / 180;
        double ct = Math.Cos(t), st = Math.Sin(t), cp = Math.Cos(p), sp = Math.Sin(p);
        return new[,]
        {
            { cp, sp, 0 },
            { ct * sp, -ct * cp, -st },
            { -st * sp, st * cp, -ct },
        };
    }

    /// <summary>
    /// Desk points in centimetres (z up from the table) to the engine's camera space in metres (x right, y up,
    /// looking along −z), as a System.Numerics (row-vector) matrix.
    /// </summary>
    public Matrix4x4 DeskToCamera()
    {
        var r = Rotation();
        var c = new[] { X, Y, Height };
        var sign = new[] { 1.0, -1.0, -1.0 };
        var m = Matrix4x4.Identity;
        for (int i = 0; i < 3; i++)
        {
            double t = 0;
            for (int j = 0; j < 3; j++)
            {
                m[j, i] = (float)(sign[i] * r[i, j] / 100);
                t += r[i, j] * c[j];
            }

            m[3, i] = (float)(-sign[i] * t / 100);
        }

        return m;
    }

    /// <summary>Homography from points (X, Y in cm) of the desk's plane, or of a plane parallel to it at a height, to frame pixels.</summary>
    internal double[] PlaneHomography(CameraIntrinsics k, double heightCm = 0)
    {
        var r = Rotation();
        var c = new[] { X, Y, Height };
        var t = new double[3];
        for (int i = 0; i < 3; i++)
        {
            t[i] = -(r[i, 0] * c[0] + r[i, 1] * c[1] + r[i, 2] * (c[2] - heightCm));
        }

        // K · [r1 r2 t]
        var m = new double[9];
        for (int i = 0; i < 3; i++)
        {
            double a = r[i, 0], b = r[i, 1], d = t[i];
            m[i * 3 + 0] = a;
            m[i * 3 + 1] = b;
            m[i * 3 + 2] = d;
        }

        var h = new double[9];
        for (int col = 0; col < 3; col++)
        {
            h[0 + col] = k.Fx * m[0 + col] + k.Cx * m[6 + col];
            h[3 + col] = k.Fy * m[3 + col] + k.Cy * m[6 + col];
            h[6 + col] = m[6 + col];
        }

        return h;
    }

    /// <summary>Where the ray through a frame pixel meets the desk, or null when it points above the horizon.</summary>
    internal (double X, double Y)? PixelToDesk(CameraIntrinsics k, double u, double v)
    {
        var r = Rotation();
        double x = (u - k.Cx) / k.Fx, y = (v - k.Cy) / k.Fy;
        // Direction in desk coordinates: Rᵀ · (x, y, 1).
        double dx = r[0, 0] * x + r[1, 0] * y + r[2, 0];
        double dy = r[0, 1] * x + r[1, 1] * y + r[2, 1];
        double dz = r[0, 2] * x + r[1, 2] * y + r[2, 2];
        if (dz >= -1e-6)
        {
            return null;
        }

        double s = -Height / dz;
        return (X + s * dx, Y + s * dy);
    }
}
