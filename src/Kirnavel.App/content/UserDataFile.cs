using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kirnavel.App.Content;

/// <summary>
/// Reads and writes the user-data file as JSON with a type marker. Saving writes a temporary file beside the real
/// one, flushes it to disk and renames it over the real one, so a crash or a full disk never leaves a truncated
/// record. Reading accepts only a complete <see cref="UserData"/>; anything else is reported as unreadable.
/// </summary>
public static class UserDataFile
{
    public const string TYPE_MARKER = "$type";
    public const string TYPE_NAME = "UserData";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static void Save(string path, UserData data)
    {
        var tempPath = WriteTemporary(path, data);
        File.Move(tempPath, path, overwrite: true);
    }

    /// <summary>The first half of a save: the complete record in a temporary file beside <paramref name="path"/>.</summary>
    internal static string WriteTemporary(string path, UserData data)
    {
        var node = JsonSerializer.SerializeToNode(data, Options)!.AsObject();
        var root = new JsonObject { [TYPE_MARKER] = TYPE_NAME };
        foreach (var member in node.ToList())
        {
            node.Remove(member.Key);
            root[member.Key] = member.Value;
        }

        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, Options);
        var tempPath = path + ".tmp";
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        return tempPath;
    }

    /// <summary>Reads the record, or throws <see cref="InvalidDataException"/> when the content is not one.</summary>
    public static UserData Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            var root = JsonNode.Parse(bytes) as JsonObject
                ?? throw new InvalidDataException("the root is not an object");
            if (root[TYPE_MARKER]?.GetValueKind() != JsonValueKind.String || root[TYPE_MARKER]!.GetValue<string>() != TYPE_NAME)
            {
                throw new InvalidDataException("the root is not a UserData record");
            }

            root.Remove(TYPE_MARKER);
            var data = root.Deserialize<UserData>(Options) ?? throw new InvalidDataException("empty record");
            if (data.Lang == null || data.Products == null || data.Products.Any(p => p == null || !IsComplete(p)))
            {
                throw new InvalidDataException("the record is incomplete");
            }

            return data;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // Repeated keys and values of the wrong kind surface as these, not as JSON errors.
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    private static bool IsComplete(ProductData p) =>
        p.ProductId != null && p.ProductName != null && p.ProductBundleSizes != null && p.DataSetName != null &&
        p.DataSetItem != null && p.AssetBundleItem != null && p.ProductGamePrefabName != null &&
        p.DataSetItem.Values.All(v => v != null) && p.AssetBundleItem.Values.All(v => v != null);
}
