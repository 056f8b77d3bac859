/*
 * Converts animation clips to and from versioned JSON. Write walks the tracks and their keys; Read
 * checks the format header first, then rebuilds the clip track by track and throws
 * ContentFormatException for an unknown property or key times that go backwards. The two must
 * agree on field names, property names and the number of values per key, so a change to one needs
 * the same change in the other.
 */
using Kirnavel.Engine.Animation;

namespace Kirnavel.Engine.Content;

/// <summary>
/// An animation clip as JSON: length in seconds, loop flag and tracks, each a child path, a property
/// ("position", "rotation" or "scale") and keys of a time and a value ([x, y, z], or [x, y, z, w] for rotation).
/// </summary>
internal static class AnimationClipFormat
{
    public const string Format = "kirnavel-animation";

    public static byte[] Write(AnimationClip clip) => JsonWrite.Document(w =>
    {
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", 1);
        w.WriteNumber("length", clip.Length);
        w.WriteBoolean("loop", clip.Loop);
        w.WriteStartArray("tracks");
        foreach (var track in clip.Tracks)
        {
            w.WriteStartObject();
            w.WriteString("path", track.Path);
            w.WriteString("property", PropertyName(track.Property));
            w.WriteStartArray("keys");
            foreach (var key in track.Keys)
            {
                w.WriteStartObject();
                w.WriteNumber("t", key.Time);
                w.WritePropertyName("v");
                // The number of values depends on the property, and Read expects the same count:
                // four for a rotation, three for a position or scale, whose W is left out.
                if (track.Property == AnimatedProperty.Rotation)
                {
                    JsonWrite.Numbers(w, key.Value.X, key.Value.Y, key.Value.Z, key.Value.W);
                }
                else
                {
                    JsonWrite.Numbers(w, key.Value.X, key.Value.Y, key.Value.Z);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    public static AnimationClip Read(string name, byte[] data)
    {
        var what = $"Animation '{name}'";
        using var document = JsonRead.Parse(data, what);
        var root = document.RootElement;
        JsonRead.RequireFormat(root, Format, 1, what);
        var clip = new AnimationClip(name, JsonRead.Float(root, "length", 0f, what), JsonRead.Bool(root, "loop", false, what));
        foreach (var t in JsonRead.Array(root, "tracks", what))
        {
            var path = JsonRead.String(t, "path", $"{what}: a track");
            // The track's path goes into the error prefix, so a failure in a key can be traced to
            // its track.
            var trackWhat = $"{what}: track '{path}'";
            var property = JsonRead.String(t, "property", trackWhat) switch
            {
                "position" => AnimatedProperty.Position,
                "rotation" => AnimatedProperty.Rotation,
                "scale" => AnimatedProperty.Scale,
                var other => throw new ContentFormatException($"{trackWhat}: unknown property '{other}'."),
            };
            var track = new AnimationTrack(path, property);
            // Starting at negative infinity lets the first key have any time, including a negative
            // one.
            float last = float.NegativeInfinity;
            foreach (var k in JsonRead.Array(t, "keys", trackWhat))
            {
                float time = JsonRead.Float(k, "t", float.NaN, trackWhat);
                // The negated test also catches NaN, the fallback passed for a key without a time,
                // because comparisons with NaN are false. Equal times pass: 0, 0.5, 0.5 is
                // accepted, while 0.5, 0.4 is refused.
                if (!(time >= last))
                {
                    throw new ContentFormatException($"{trackWhat}: key times must be numbers in increasing order.");
                }

                last = time;
                int count = property == AnimatedProperty.Rotation ? 4 : 3;
                var v = JsonRead.Floats(JsonRead.Property(k, "v", System.Text.Json.JsonValueKind.Array, trackWhat), count, $"{trackWhat}: a key");
                // Keys of both shapes share one Vector4: a position [1, 2, 3] is held as (1, 2, 3,
                // 0), and a rotation fills W from its fourth number.
                track.Keys.Add(new AnimationKey(time, new System.Numerics.Vector4(v[0], v[1], v[2], count == 4 ? v[3] : 0f)));
            }

            clip.Tracks.Add(track);
        }

        return clip;
    }

    /// <summary>
    /// Must mirror the names in Read's switch. The last arm takes whatever is neither position nor
    /// rotation, so a new property needs its own arm here as well as there.
    /// </summary>
    private static string PropertyName(AnimatedProperty property) => property switch
    {
        AnimatedProperty.Position => "position",
        AnimatedProperty.Rotation => "rotation",
        _ => "scale",
    };
}
