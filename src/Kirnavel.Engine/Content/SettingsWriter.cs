/*
 * Turns the authored members of an object into JSON that SettingsReader can apply again.
 * WriteMembers walks the members and passes each value with its declared type to WriteValue, which
 * calls itself for list items and returns to WriteMembers for nested records. The two constructor
 * delegates supply ids for scene references and names for assets; a null from either fails the
 * write. Errors are NotSupportedException with the path to the member, and by then part of the
 * JSON is already written, so the output has to be dropped. The type tests at the end are shared
 * with SettingsReader.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Writes the authored settings of a component (or a record) as a JSON object of member name → value.
/// References to objects and components of the template become their template-local ids, assets their names.
/// A member whose type the format cannot hold fails the write, naming the member.
/// </summary>
internal sealed class SettingsWriter
{
    /// <summary>
    /// Equal to the limit in SettingsReader, and lists and records are counted the same way, so
    /// nesting that can be written can also be read. It also ends the walk when records refer to
    /// each other in a circle.
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// Gives the template-local id of an object or component, or null when it lies outside the
    /// template.
    /// </summary>
    private readonly Func<object, int?> idOf;
    private readonly Func<IAsset, string?> assetName;

    public SettingsWriter(Func<object, int?> idOf, Func<IAsset, string?> assetName)
    {
        this.idOf = idOf;
        this.assetName = assetName;
    }

    /// <summary>
    /// Writes each member, even when it is null or still at its default, so reading back does not
    /// depend on what a constructor sets.
    /// </summary>
    public void WriteMembers(Utf8JsonWriter w, object target, string where, int depth = 0)
    {
        w.WriteStartObject();
        foreach (var member in AuthoredMember.Of(target.GetType()))
        {
            object? value;
            try
            {
                value = member.GetValue(target);
            }
            catch (Exception ex)
            {
                throw new NotSupportedException($"{where}.{member.Name} cannot be read for storing: {ex.InnerException?.Message ?? ex.Message}", ex);
            }

            w.WritePropertyName(member.Name);
            WriteValue(w, member.Type, value, $"{where}.{member.Name}", depth);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one value by its declared type, not just its runtime type, because the reader has
    /// only the declared type to go by.
    /// </summary>
    private void WriteValue(Utf8JsonWriter w, Type type, object? value, string where, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new NotSupportedException($"{where}: records nest too deeply (a cycle?).");
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            type = inner;
        }

        if (value == null)
        {
            if (type.IsValueType)
            {
                throw new NotSupportedException($"{where}: a value is required.");
            }

            // Checking the type even for null makes an unsupported member fail on the first write,
            // not only once it happens to hold something.
            if (!IsStorable(type))
            {
                throw Unsupported(where, type);
            }

            w.WriteNullValue();
            return;
        }

        switch (value)
        {
            case bool b when type == typeof(bool):
                w.WriteBooleanValue(b);
                return;
            case string s when type == typeof(string):
                w.WriteStringValue(s);
                return;
            case float f when type == typeof(float):
                w.WriteNumberValue(f);
                return;
            case double d when type == typeof(double):
                w.WriteNumberValue(d);
                return;
            // Vectors and quaternions are written as plain number arrays here, before the record
            // test, which would accept these structs and store them member by member. The
            // component order must match the one SettingsReader uses.
            case Vector2 v2:
                JsonWrite.Numbers(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                JsonWrite.Numbers(w, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                JsonWrite.Numbers(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                JsonWrite.Numbers(w, q.X, q.Y, q.Z, q.W);
                return;
        }

        if (type.IsEnum)
        {
            // A named value is stored by name, so it survives a renumbering of the enum. With
            // flags A = 1 and B = 2, the value A | B has no name of its own and is stored as 3.
            if (Enum.IsDefined(type, value))
            {
                w.WriteStringValue(value.ToString());
            }
            else
            {
                w.WriteNumberValue(Convert.ToInt64(value));
            }

            return;
        }

        if (IsInteger(type))
        {
            // Convert.ToInt64 throws for values above long.MaxValue, so ulong takes its own path.
            if (type == typeof(ulong))
            {
                w.WriteNumberValue((ulong)value);
            }
            else
            {
                w.WriteNumberValue(Convert.ToInt64(value));
            }

            return;
        }

        if (PlainData.IsSceneReference(type))
        {
            // A Transform is represented by its owner's id; the reader sees the member's type and
            // takes the Transform from that object again.
            var target = value is Transform t ? t.Owner : value;
            var id = idOf(target) ?? throw new NotSupportedException($"{where} points at '{Describe(target)}', which is not part of the template.");
            w.WriteStartObject();
            w.WriteNumber(target is SceneObject ? "object" : "component", id);
            w.WriteEndObject();
            return;
        }

        if (PlainData.IsShared(type))
        {
            var asset = (IAsset)value;
            var name = assetName(asset) ?? throw new NotSupportedException($"{where} uses asset '{asset.Name}', which was not added to the bundle.");
            w.WriteStartObject();
            w.WriteString("asset", name);
            w.WriteEndObject();
            return;
        }

        if (type.IsArray && type.GetArrayRank() == 1 || IsList(type))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            w.WriteStartArray();
            int i = 0;
            foreach (var item in (IEnumerable)value)
            {
                // The element's declared type is passed on, so a list of a base class is checked
                // against that base class, item by item.
                WriteValue(w, element, item, $"{where}[{i++}]", depth + 1);
            }

            w.WriteEndArray();
            return;
        }

        if (IsRecordType(type))
        {
            // The reader creates the declared type, so a subclass instance would come back without
            // its own members. It is refused instead of being cut down. A nullable type was
            // unwrapped above, which matches what GetType reports for a boxed value.
            if (value.GetType() != type)
            {
                throw new NotSupportedException($"{where} holds a {value.GetType().Name}; only exactly {type.Name} can be stored.");
            }

            WriteMembers(w, value, where, depth + 1);
            return;
        }

        throw Unsupported(where, type);
    }

    private static NotSupportedException Unsupported(string where, Type type) =>
        new($"{where} is a {type.Name}, which a template cannot hold; mark it [JsonIgnore] if it is not an authored setting.");

    /// <summary>
    /// SettingsReader uses the same test, so a type added here must also be handled by its
    /// ReadInteger.
    /// </summary>
    internal static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(sbyte) ||
        type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);

    internal static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A struct with public members, or a plain data class with a parameterless constructor.</summary>
    internal static bool IsRecordType(Type type) =>
        type.IsValueType ? !type.IsPrimitive && !type.IsEnum && type != typeof(decimal) && type != typeof(Matrix4x4) : PlainData.IsRecord(type);

    /// <summary>
    /// Used for null values of reference types. It looks at the outer type only: a null list passes
    /// whatever its element type is, since there is no item to check.
    /// </summary>
    private static bool IsStorable(Type type) =>
        type == typeof(string) || PlainData.IsSceneReference(type) || PlainData.IsShared(type) || type.IsArray || IsList(type) || IsRecordType(type);

    /// <summary>
    /// Names the target in error messages: the path for an object, otherwise its own text or type
    /// name.
    /// </summary>
    private static string Describe(object target) => target is SceneObject o ? o.Path : target.ToString() ?? target.GetType().Name;
}
