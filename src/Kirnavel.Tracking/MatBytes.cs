/*
 * Copies whole images as one block with rows packed tightly, so a 16x16 RGBA image is exactly 1024
 * bytes.
 */
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Kirnavel.Tracking;

/// <summary>Copies between managed byte arrays and OpenCV images without per-pixel marshalling.</summary>
internal static class MatBytes
{
    public static byte[] ToArray(Mat mat)
    {
        var bytes = new byte[mat.Total() * mat.ElemSize()];
        CopyTo(mat, bytes);
        return bytes;
    }

    public static void CopyTo(Mat mat, byte[] destination)
    {
        // A view into a larger image has gaps between its rows, so it is cloned into one packed
        // block first.
        using var continuous = mat.IsContinuous() ? null : mat.Clone();
        var source = continuous ?? mat;
        long length = source.Total() * source.ElemSize();
        if (destination.Length < length)
        {
            throw new ArgumentException("The destination is too small for the image.");
        }

        // The check above keeps length within int range; a longer destination keeps its remaining
        // bytes unchanged.
        Marshal.Copy(source.Data, destination, 0, (int)length);
    }

    /// <summary>A new image holding a copy of the bytes (the caller disposes it).</summary>
    public static Mat FromArray(int rows, int cols, MatType type, byte[] data)
    {
        var mat = new Mat(rows, cols, type);
        long length = mat.Total() * mat.ElemSize();
        if (data.Length < length)
        {
            // The caller never receives this image, so it is released before the throw.
            mat.Dispose();
            throw new ArgumentException("Not enough bytes for the image.");
        }

        Marshal.Copy(data, 0, mat.Data, (int)length);
        return mat;
    }
}
