namespace Kirnavel.ContentBuilder.Output;

/// <summary>Writes a file through a ".part" beside it, so an interrupted build never leaves half a file in place.</summary>
public static class AtomicFile
{
    public static void Write(string path, byte[] data)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var part = full + ".part";
        File.WriteAllBytes(part, data);
        File.Move(part, full, overwrite: true);
    }
}
