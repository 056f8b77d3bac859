using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kirnavel.App.Content;

/// <summary>
/// Reads and writes the user-data file as JSON with a type marker. Saving writes a temporary file beside the real
/// one (named after the process, so two copies of the app never write the same one), flushes it to disk and renames
/// it over the real one, so a crash or a full disk never leaves a truncated record. Reading needs a JSON object
/// marked as a <see cref="UserData"/> (with or without a UTF-8 byte-order mark) and then goes member by member
/// (<see cref="UserDataReader"/>): a wrong-typed member takes its default, and members this version does not know
/// are kept and written back.
/// </summary>
public static class UserDataFile
{
    public const string TYPE_MARKER = "$type";
    public const string TYPE_NAME = "UserData";
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Largest file read; a real record is a few kilobytes.</summary>
    public const long MAX_FILE_BYTES = 4L << 20;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// Writes the record (numbers brought into range first). Throws only <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>, and then leaves no temporary file behind.
    /// </summary>
    public static void Save(string path, UserData data)
    {
        var tempPath = WriteTemporary(path, data);
        try
        {
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(tempPath);
            throw;
        }
    }

    /// <summary>The first half of a save: the complete record in a temporary file beside <paramref name="path"/>.</summary>
    internal static string WriteTemporary(string path, UserData data)
    {
        var bytes = ToBytes(data);
        var tempPath = TempPath(path);
        try
        {
            using var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk fails the write or the flush; an empty or partial temporary file must not stay.
            DeleteQuietly(tempPath);
            throw;
        }

        return tempPath;
    }

    /// <summary>This process's temporary file for the record at <paramref name="path"/>: "userData.gd.PID.tmp".</summary>
    public static string TempPath(string path) => path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TEMP_SUFFIX;

    /// <summary>The file's content for the record, its numbers brought into range first.</summary>
    internal static byte[] ToBytes(UserData data)
    {
        Normalise(data);
        var node = UserDataReader.Write(data, JsonSerializer.SerializeToNode(data, Options)!.AsObject());
        var root = new JsonObject { [TYPE_MARKER] = TYPE_NAME };
        foreach (var member in node.ToList())
        {
            node.Remove(member.Key);
            root[member.Key] = member.Value;
        }

        return JsonSerializer.SerializeToUtf8Bytes(root, Options);
    }

    /// <summary>
    /// Reads the record, or throws <see cref="InvalidDataException"/> when the content is not one (or is larger than
    /// <see cref="MAX_FILE_BYTES"/>). A file that cannot be opened throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static UserData Load(string path)
    {
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > MAX_FILE_BYTES)
            {
                throw new InvalidDataException($"the file is {stream.Length} bytes, more than the {MAX_FILE_BYTES} a record may have");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        return Parse(bytes);
    }

    /// <summary>A record from the file's bytes; <see cref="InvalidDataException"/> when they are not one.</summary>
    public static UserData Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        try
        {
            var root = JsonNode.Parse(bytes) as JsonObject
                ?? throw new InvalidDataException("the root is not an object");
            if (root[TYPE_MARKER]?.GetValueKind() != JsonValueKind.String || root[TYPE_MARKER]!.GetValue<string>() != TYPE_NAME)
            {
                throw new InvalidDataException("the root is not a UserData record");
            }

            var data = UserDataReader.Read(root);
            Normalise(data);
            return data;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException or FormatException)
        {
            // Repeated keys and values of the wrong kind surface as these, not as JSON errors.
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    /// <summary>
    /// Brings every number into its range: volume 0 to 1 (1 when not a number), the carousel page onto the list,
    /// bundle sizes non-negative (a negative one is dropped, so the product reads as not downloaded).
    /// </summary>
    internal static void Normalise(UserData data)
    {
        data.Volume = float.IsNaN(data.Volume) ? 1f : Math.Clamp(data.Volume, 0f, 1f);
        var products = data.Products ?? Array.Empty<ProductData>();
        data.ProductScrollPosition = Math.Clamp(data.ProductScrollPosition, 0, Math.Max(0, products.Length - 1));
        foreach (var product in products)
        {
            if (product?.ProductBundleSizes is { } sizes)
            {
                foreach (var key in sizes.Where(s => s.Value < 0).Select(s => s.Key).ToList())
                {
                    sizes.Remove(key);
                }
            }
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done on a disk that refuses even this; start-up removes it next time.
        }
    }
}
