using Kirnavel.Tracking.Cameras;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Levenberg–Marquardt refinement of a pose from a start, minimising the points' reprojection error: what OpenCV's
/// iterative PnP does from an extrinsic guess, for a handful of points, in a few microseconds instead of a few
/// tenths of a millisecond a card a frame. The rotation is updated by small turns on the left, R ← exp(δω)·R, so it
/// needs no angle-axis conversion.
/// </summary>
internal static class PoseRefiner
{
    private const int MaxIterations = 20;

    /// <summary>Refines <paramref name="r"/> (rotation, row by row) and <paramref name="t"/> in place; false when the start puts a point behind the camera.</summary>
    public static bool Refine(Point3f[] objectPoints, Point2f[] imagePoints, CameraIntrinsics k, double[] r, double[] t)
    {
        int rows = 2 * objectPoints.Length;
        var jacobian = new double[rows, 6];
        var residual = new double[rows];
        double cost = Evaluate(objectPoints, imagePoints, k, r, t, residual, jacobian);
        if (!double.IsFinite(cost))
        {
            return false;
        }

        var normal = new double[6, 6];
        var gradient = new double[6];
        var candidateR = new double[9];
        var candidateT = new double[3];
        double lambda = 1e-3;
        for (int iteration = 0; iteration < MaxIterations && cost > 0; iteration++)
        {
            for (int i = 0; i < 6; i++)
            {
                gradient[i] = 0;
                for (int row = 0; row < rows; row++)
                {
                    gradient[i] -= jacobian[row, i] * residual[row];
                }

                for (int j = 0; j < 6; j++)
                {
                    double sum = 0;
                    for (int row = 0; row < rows; row++)
                    {
                        sum += jacobian[row, i] * jacobian[row, j];
                    }

                    normal[i, j] = sum;
                }

                normal[i, i] = normal[i, i] * (1 + lambda) + 1e-12;
            }

            var step = Solve(normal, gradient);
            if (step == null)
            {
                lambda *= 10;
                continue;
            }

            Turn(step, r, candidateR);
            for (int i = 0; i < 3; i++)
            {
                candidateT[i] = t[i] + step[3 + i];
            }

            double candidateCost = Evaluate(objectPoints, imagePoints, k, candidateR, candidateT, residual, null);
            if (candidateCost < cost)
            {
                Array.Copy(candidateR, r, 9);
                Array.Copy(candidateT, t, 3);
                double gain = cost - candidateCost;
                cost = Evaluate(objectPoints, imagePoints, k, r, t, residual, jacobian);
                lambda = Math.Max(lambda / 10, 1e-9);
                if (step.Max(Math.Abs) < 1e-10 || gain < 1e-14 * (1 + cost))
                {
                    break;
                }
            }
            else
            {
                // Put the residuals of the kept pose back before trying a shorter step.
                Evaluate(objectPoints, imagePoints, k, r, t, residual, null);
                lambda *= 10;
                if (lambda > 1e8)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>The sum of squared reprojection errors, filling the residuals and, if asked, their derivatives by (δω, δt); infinity when a point is behind the camera.</summary>
    private static double Evaluate(Point3f[] objectPoints, Point2f[] imagePoints, CameraIntrinsics k, double[] r, double[] t, double[] residual, double[,]? jacobian)
    {
        double cost = 0;
        for (int p = 0; p < objectPoints.Length; p++)
        {
            var o = objectPoints[p];
            // a = R·o, the point turned; the camera point is a + t.
            double ax = r[0] * o.X + r[1] * o.Y + r[2] * o.Z, ay = r[3] * o.X + r[4] * o.Y + r[5] * o.Z, az = r[6] * o.X + r[7] * o.Y + r[8] * o.Z;
            double x = ax + t[0], y = ay + t[1], z = az + t[2];
            if (!(z > 1e-9))
            {
                return double.PositiveInfinity;
            }

            double iz = 1 / z;
            double eu = k.Fx * x * iz + k.Cx - imagePoints[p].X, ev = k.Fy * y * iz + k.Cy - imagePoints[p].Y;
            residual[2 * p] = eu;
            residual[2 * p + 1] = ev;
            cost += eu * eu + ev * ev;
            if (jacobian == null)
            {
                continue;
            }

            // d(camera point)/dδω = −[a]×, d/dδt = I; then through the projection.
            double ux = k.Fx * iz, uz = -k.Fx * x * iz * iz, vy = k.Fy * iz, vz = -k.Fy * y * iz * iz;
            int u = 2 * p, v = u + 1;
            jacobian[u, 0] = uz * ay;
            jacobian[u, 1] = ux * az - uz * ax;
            jacobian[u, 2] = -ux * ay;
            jacobian[u, 3] = ux;
            jacobian[u, 4] = 0;
            jacobian[u, 5] = uz;
            jacobian[v, 0] = -vy * az + vz * ay;
            jacobian[v, 1] = -vz * ax;
            jacobian[v, 2] = vy * ax;
            jacobian[v, 3] = 0;
            jacobian[v, 4] = vy;
            jacobian[v, 5] = vz;
        }

        return cost;
    }

    /// <summary>exp([ω]×)·R, by Rodrigues' formula, for the turn ω in the first three entries of the step.</summary>
    private static void Turn(double[] step, double[] r, double[] result)
    {
        double wx = step[0], wy = step[1], wz = step[2];
        double theta = Math.Sqrt(wx * wx + wy * wy + wz * wz);
        double s = theta < 1e-12 ? 1 : Math.Sin(theta) / theta, c = theta < 1e-12 ? 0.5 : (1 - Math.Cos(theta)) / (theta * theta);
        var e = new[]
        {
            1 + c * (-wy * wy - wz * wz), -s * wz + c * wx * wy, s * wy + c * wx * wz,
            s * wz + c * wx * wy, 1 + c * (-wx * wx - wz * wz), -s * wx + c * wy * wz,
            -s * wy + c * wx * wz, s * wx + c * wy * wz, 1 + c * (-wx * wx - wy * wy),
        };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                result[row * 3 + col] = e[row * 3] * r[col] + e[row * 3 + 1] * r[3 + col] + e[row * 3 + 2] * r[6 + col];
            }
        }
    }

    /// <summary>x with a·x = b by Gaussian elimination with partial pivoting (a is overwritten); null when singular.</summary>
    private static double[]? Solve(double[,] a, double[] b)
    {
        const int n = 6;
        var x = (double[])b.Clone();
        for (int col = 0; col < n; col++)
        {
            int pivot = col;
            for (int row = col + 1; row < n; row++)
            {
                if (Math.Abs(a[row, col]) > Math.Abs(a[pivot, col]))
                {
                    pivot = row;
                }
            }

            if (Math.Abs(a[pivot, col]) < 1e-300)
            {
                return null;
            }

            if (pivot != col)
            {
                for (int j = 0; j < n; j++)
                {
                    (a[col, j], a[pivot, j]) = (a[pivot, j], a[col, j]);
                }

                (x[col], x[pivot]) = (x[pivot], x[col]);
            }

            for (int row = col + 1; row < n; row++)
            {
                double f = a[row, col] / a[col, col];
                for (int j = col; j < n; j++)
                {
                    a[row, j] -= f * a[col, j];
                }

                x[row] -= f * x[col];
            }
        }

        for (int row = n - 1; row >= 0; row--)
        {
            double sum = x[row];
            for (int j = row + 1; j < n; j++)
            {
                sum -= a[row, j] * x[j];
            }

            x[row] = sum / a[row, row];
        }

        return x;
    }
}
