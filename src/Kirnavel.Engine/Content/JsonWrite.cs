/*
 * Produces the UTF-8 JSON that content formats store. Document hands a writer to a callback and
 * returns the finished bytes; the other methods run inside that callback and emit arrays in the
 * component order JsonRead expects.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kirnavel.Engine.Content;

/// <summary>Writes content JSON the same way every time: indented, UTF-8, numbers in their shortest round-trip form.</summary>
internal static class JsonWrite
{
    public static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Document(Action<Utf8JsonWriter> write)
    {
        using var memory = new MemoryStream();
        using (var writer = new Utf8JsonWriter(memory, Options))
        {
            write(writer);
        }

        // Must follow the writer's disposal, which flushes its buffered text; otherwise the
        // newline could land ahead of the JSON.
        memory.WriteByte((byte)'\n');
        return memory.ToArray();
    }

    public static void Numbers(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            // Throws ArgumentException for NaN and infinity, which JSON numbers cannot express.
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    public static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        Numbers(w, v.X, v.Y, v.Z);
    }

    public static void Quaternion(Utf8JsonWriter w, string name, Quaternion q)
    {
        w.WritePropertyName(name);
        Numbers(w, q.X, q.Y, q.Z, q.W);
    }
}
