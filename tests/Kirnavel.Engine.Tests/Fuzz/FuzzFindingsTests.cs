/*
 * Checks that a PNG chunk with a false length is refused cheaply when its texture is loaded. The
 * test encodes a valid picture, overwrites one length field, and uses Replace to swap the picture
 * into a bundle that the writer made from a good one.
 */
using System.Buffers.Binary;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Tests.Fuzz;

/// <summary>What the fuzzers found, kept as plain cases.</summary>
public class FuzzFindingsTests
{
    [Theory]
    [InlineData("IDAT", 0x1000_0000u)]
    [InlineData("IHDR", 0xFFFF_FFF0u)]
    [InlineData("tEXt", 0x7FFF_FFFFu)]
    public void A_picture_whose_chunk_declares_more_bytes_than_it_holds_fails_without_a_large_allocation(string chunk, uint declared)
    {
        using var log = new LogCapture();
        var png = PngWriter.Encode(4, 4, new byte[64]);
        if (chunk == "tEXt")
        {
            // The first 33 bytes are the 8-byte signature and the 25-byte IHDR chunk. The new
            // chunk goes right after them: length 4, type, the data "abcd" and four checksum
            // bytes.
            png = png[..33].Concat(new byte[] { 0, 0, 0, 4 }).Concat("tEXtabcd"u8.ToArray()).Concat(new byte[4]).Concat(png[33..]).ToArray();
        }

        // A PNG chunk stores its length in the four bytes before its type, big-endian.
        int at = IndexOf(png, chunk) - 4;
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at), declared);
        var writer = new ContentBundleWriter("b");
        writer.AddTexture("skin", PngWriter.Encode(4, 4, new byte[64]));
        var bundle = ContentBundle.FromBytes(Replace(writer.ToBytes(), "textures/skin.png", png), "b")!;

        // The counter covers this thread only. The smallest declared length is 256 MiB, so
        // reserving it up front would far exceed the 1 MiB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset("skin"));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.True(log.Contains("not a usable PNG image"), string.Join("\n", log.Messages));
    }

    private static int IndexOf(byte[] data, string type)
    {
        var needle = System.Text.Encoding.ASCII.GetBytes(type);
        return data.AsSpan().IndexOf(needle);
    }

    private static byte[] Replace(byte[] archive, string entry, byte[] content)
    {
        // The stream starts empty and is then filled, because a MemoryStream made over the array
        // could not grow in Update mode.
        using var memory = new MemoryStream();
        memory.Write(archive);
        using (var zip = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Update, leaveOpen: true))
        {
            zip.GetEntry(entry)!.Delete();
            using var s = zip.CreateEntry(entry).Open();
            s.Write(content);
        }

        return memory.ToArray();
    }
}
