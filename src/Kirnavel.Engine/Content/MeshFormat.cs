/*
 * Packs a mesh into one flat byte array and rebuilds it. Both directions walk the blocks in the
 * same order with a running offset `at`, so a change to the order or to an element size must be
 * made in Write, Read and the size constants together. Read accepts a file only when its length
 * equals the size its counts imply. For 4 vertices and 6 indices that is 16 + 4 × 32 + 6 × 4 = 168
 * bytes, with normals starting at 64, texture coordinates at 112 and indices at 144.
 */
using System.Buffers.Binary;
using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Engine.Content;

/// <summary>
/// The bundle's mesh file, little-endian: "KMSH", version (u32 = 1), vertex count n (u32), index count m (u32),
/// then n positions (3 × f32), n normals (3 × f32), n texture coordinates (2 × f32) and m indices (u32).
/// </summary>
internal static class MeshFormat
{
    private const int HeaderBytes = 16;
    /// <summary>
    /// Position 12, normal 12 and texture coordinate 8 bytes, summed over the three separate
    /// blocks; vertices are not interleaved.
    /// </summary>
    private const int VertexBytes = 32;

    public static byte[] Write(Mesh mesh)
    {
        int n = mesh.Vertices.Length, m = mesh.Indices.Length;
        // Sized from the vertex count alone, so the layout needs one normal and one texture
        // coordinate per vertex. The long casts keep the products from overflowing int.
        var data = new byte[HeaderBytes + (long)n * VertexBytes + (long)m * 4];
        "KMSH"u8.CopyTo(data);
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)n);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)m);
        int at = HeaderBytes;
        foreach (var v in mesh.Vertices)
        {
            at = Put(span, at, v.X, v.Y, v.Z);
        }

        foreach (var v in mesh.Normals)
        {
            at = Put(span, at, v.X, v.Y, v.Z);
        }

        foreach (var v in mesh.Uvs)
        {
            at = Put(span, at, v.X, v.Y);
        }

        foreach (var i in mesh.Indices)
        {
            // For indices of zero and up, the signed write gives the same bytes as u32.
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], i);
            at += 4;
        }

        return data;
    }

    public static Mesh Read(string name, byte[] data)
    {
        if (data.Length < HeaderBytes || !data.AsSpan(0, 4).SequenceEqual("KMSH"u8))
        {
            throw new ContentFormatException($"Mesh '{name}' is not a mesh file.");
        }

        var span = data.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[4..]) != 1)
        {
            throw new ContentFormatException($"Mesh '{name}' has an unsupported version.");
        }

        long n = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        long m = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        // Checked before the arrays are allocated, so a huge declared count fails here instead of
        // reserving memory. The counts are held as long because a u32 count times 32 can exceed 32
        // bits.
        if (HeaderBytes + n * VertexBytes + m * 4 != data.Length)
        {
            throw new ContentFormatException($"Mesh '{name}': the counts do not match the file's size.");
        }

        int at = HeaderBytes;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var indices = new int[m];
        for (int i = 0; i < n; i++, at += 12)
        {
            positions[i] = new Vector3(F(span, at), F(span, at + 4), F(span, at + 8));
        }

        for (int i = 0; i < n; i++, at += 12)
        {
            normals[i] = new Vector3(F(span, at), F(span, at + 4), F(span, at + 8));
        }

        for (int i = 0; i < n; i++, at += 8)
        {
            uvs[i] = new Vector2(F(span, at), F(span, at + 4));
        }

        for (int i = 0; i < m; i++, at += 4)
        {
            indices[i] = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        }

        // The Mesh constructor's argument errors become the format exception, so callers see bad
        // mesh data as one exception type.
        try
        {
            return new Mesh(name, positions, normals, uvs, indices);
        }
        catch (ArgumentException ex)
        {
            throw new ContentFormatException(ex.Message);
        }
    }

    private static float F(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadSingleLittleEndian(span[at..]);

    /// <summary>
    /// Returns the offset just past the last value, ready for the next call: three floats put at 16
    /// return 28.
    /// </summary>
    private static int Put(Span<byte> span, int at, params float[] values)
    {
        foreach (var v in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], v);
            at += 4;
        }

        return at;
    }
}
