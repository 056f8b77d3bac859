using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Kirnavel.TestSupport.Hostile;

/// <summary>
/// Bundle files made by hand, as an attacker would: raw entries under a manifest, with nothing decoded on the way
/// (the bundle writer decodes what it stores, which for a hostile picture is the very allocation under test).
/// </summary>
public sealed class HostileBundle
{
    private readonly List<(string Name, string Type, string Entry, byte[] Data)> assets = new();

    public HostileBundle Add(string name, string type, string entry, byte[] data)
    {
        assets.Add((name, type, entry, data));
        return this;
    }

    /// <summary>The same picture under <paramref name="count"/> names: "texture0", "texture1", ...</summary>
    public HostileBundle AddTextures(int count, byte[] png)
    {
        for (int i = 0; i < count; i++)
        {
            Add($"texture{i}", "texture", $"textures/texture{i}.png", png);
        }

        return this;
    }

    public byte[] ToBytes(string bundleName = "hostile")
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = JsonSerializer.SerializeToUtf8Bytes(new
            {
                format = "kirnavel-bundle",
                version = 1,
                name = bundleName,
                assets = assets.Select(a => new { name = a.Name, type = a.Type, entry = a.Entry }),
            });
            Write(zip, "manifest.json", manifest);
            foreach (var a in assets.DistinctBy(a => a.Entry))
            {
                Write(zip, a.Entry, a.Data);
            }
        }

        return memory.ToArray();
    }

    /// <summary>
    /// A true PNG of <paramref name="side"/>×<paramref name="side"/> transparent pixels (RGBA), compressed as far as
    /// deflate goes: an 8192-pixel square is about 260 KB that decodes to 256 MB.
    /// </summary>
    public static byte[] BlankPng(int side)
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var row = new byte[1 + side * 4];
                for (int y = 0; y < side; y++)
                {
                    z.Write(row);
                }
            }

            Chunk(png, "IDAT", data.ToArray());
        }

        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(body);
        var sum = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), body) ^ 0xFFFFFFFFu);
        png.Write(sum);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }

    private static void Write(ZipArchive zip, string name, byte[] data)
    {
        using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
        stream.Write(data);
    }
}
