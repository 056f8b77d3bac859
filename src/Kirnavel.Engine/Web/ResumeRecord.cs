using System.Text.Json;

namespace Kirnavel.Engine.Web;

/// <summary>
/// What a part file was downloaded from: the address and the server's validator (a strong ETag or Last-Modified)
/// of the body it holds the start of. Kept beside the part file, so a later request can ask for the rest only if
/// the file on the server is still the same.
/// </summary>
internal sealed record ResumeRecord(string Url, string? ETag, DateTimeOffset? LastModified)
{
    private const int MaxBytes = 16 << 10;

    public bool HasValidator => ETag != null || LastModified != null;

    /// <summary>The record at <paramref name="path"/>, or null when there is none or it is not one.</summary>
    public static ResumeRecord? TryRead(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes)
            {
                return null;
            }

            var record = JsonSerializer.Deserialize<ResumeRecord>(File.ReadAllBytes(path));
            return record is { Url: not null, HasValidator: true } ? record : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    public void Write(string path) => File.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this));
}
