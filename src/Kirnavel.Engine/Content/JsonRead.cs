/*
 * Turns bundle JSON into typed values and reports content of the wrong shape as a
 * ContentFormatException whose message opens with the caller's `what`. A format reader calls
 * Parse, then RequireFormat on the root, then pulls out its properties. Required values go through
 * Property, which checks presence and kind; the optional readers ask TryProperty first and return
 * a fallback when the name is missing or null. Elements belong to the parsed document, so they
 * must be read before it is disposed.
 */
using System.Numerics;
using System.Text.Json;

namespace Kirnavel.Engine.Content;

/// <summary>Small checked readers over JSON elements; each failure says where in the content it happened.</summary>
internal static class JsonRead
{
    /// <summary>
    /// Raises the nesting limit from the library's default of 64; deeper input raises
    /// JsonException, which Parse converts.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new() { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The caller disposes the result and must leave the bytes unchanged until then, because the
    /// document reads from that memory instead of copying it.
    /// </summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string what)
    {
        try
        {
            return JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException($"{what} is not valid JSON: {ex.Message}");
        }
    }

    /// <summary>
    /// Run this first on a root: it also establishes that the root is an object, which TryProperty
    /// relies on. The version must match exactly, so lower numbers are refused as well as higher
    /// ones.
    /// </summary>
    public static void RequireFormat(JsonElement root, string format, int version, string what)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFormatException($"{what} must be a JSON object.");
        }

        if (String(root, "format", what) != format)
        {
            throw new ContentFormatException($"{what} is not a \"{format}\" document.");
        }

        if (Int(root, "version", what) != version)
        {
            throw new ContentFormatException($"{what} has an unsupported version (this build reads version {version}).");
        }
    }

    public static JsonElement Property(JsonElement obj, string name, JsonValueKind kind, string what)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var value))
        {
            throw new ContentFormatException($"{what}: missing \"{name}\".");
        }

        // JSON has separate True and False kinds, so passing True here stands for "either
        // boolean"; passing False would reject a true value.
        if (value.ValueKind != kind && !(kind == JsonValueKind.True && value.ValueKind == JsonValueKind.False))
        {
            throw new ContentFormatException($"{what}: \"{name}\" must be {Describe(kind)}.");
        }

        return value;
    }

    /// <summary>
    /// Treats an explicit null like a missing name. `obj` must already be known to be an object,
    /// since TryGetProperty throws InvalidOperationException on other kinds.
    /// </summary>
    public static bool TryProperty(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public static string String(JsonElement obj, string name, string what) => Property(obj, name, JsonValueKind.String, what).GetString()!;

    public static string? OptionalString(JsonElement obj, string name, string what) =>
        TryProperty(obj, name, out _) ? String(obj, name, what) : null;

    public static int Int(JsonElement obj, string name, string what)
    {
        var value = Property(obj, name, JsonValueKind.Number, what);
        // TryGetInt32 refuses fractions and values beyond 32 bits: 3 passes, while 3.5 and
        // 3000000000 throw.
        return value.TryGetInt32(out var i) ? i : throw new ContentFormatException($"{what}: \"{name}\" must be an integer.");
    }

    /// <summary>
    /// The fallback does not hide a wrong kind: with fallback 7, a missing or null property gives
    /// 7, but the string "7" throws.
    /// </summary>
    public static int OptionalInt(JsonElement obj, string name, int fallback, string what) =>
        TryProperty(obj, name, out _) ? Int(obj, name, what) : fallback;

    public static float Float(JsonElement obj, string name, float fallback, string what) =>
        TryProperty(obj, name, out _) ? Property(obj, name, JsonValueKind.Number, what).GetSingle() : fallback;

    public static bool Bool(JsonElement obj, string name, bool fallback, string what) =>
        TryProperty(obj, name, out _) ? Property(obj, name, JsonValueKind.True, what).GetBoolean() : fallback;

    /// <summary>
    /// This is not an iterator method, so a wrong kind throws at the call and not when enumeration
    /// starts.
    /// </summary>
    public static IEnumerable<JsonElement> Array(JsonElement obj, string name, string what) =>
        TryProperty(obj, name, out _) ? Property(obj, name, JsonValueKind.Array, what).EnumerateArray() : Enumerable.Empty<JsonElement>();

    public static float[] Floats(JsonElement value, int count, string what)
    {
        // The exact length is checked before the loop, so `i` cannot run past `result`. With count
        // 3, both [1, 2] and [1, 2, "3"] throw.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new ContentFormatException($"{what} must be an array of {count} numbers.");
        }

        var result = new float[count];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new ContentFormatException($"{what} must be an array of {count} numbers.");
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }

    public static Vector3 Vector3(JsonElement obj, string name, Vector3 fallback, string what)
    {
        if (!TryProperty(obj, name, out var value))
        {
            return fallback;
        }

        var f = Floats(value, 3, $"{what}: \"{name}\"");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Components are stored as x, y, z, w and used as read, without normalising.
    /// </summary>
    public static Quaternion Quaternion(JsonElement obj, string name, string what)
    {
        if (!TryProperty(obj, name, out var value))
        {
            // The full name is needed because plain `Quaternion` in this expression would mean the
            // method itself.
            return System.Numerics.Quaternion.Identity;
        }

        var f = Floats(value, 4, $"{what}: \"{name}\"");
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true or false",
        _ => kind.ToString(),
    };
}
