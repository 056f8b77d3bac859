/*
 * Fills the members of a target from a JSON object, choosing each conversion by the member's
 * declared type. ApplyMembers looks up a member and calls ReadValue, which calls itself for
 * nullable types and list items and returns to ApplyMembers for nested records. Object ids and
 * asset names are turned into instances by the two delegates from the constructor, so ids must be
 * resolvable before settings are applied. Bad content raises ContentFormatException with the path
 * to the member, while the LeftOut marker travels up as a return value and makes the caller skip
 * that member or item.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Applies stored settings to a component (or a record) by member name, converting each JSON value to the member's
/// declared type. Only declared types are ever created: content cannot choose a .NET type. A value of the wrong
/// shape, a reference to a missing object or a missing asset fails the whole asset; an unknown member name is
/// logged and skipped, so content written by a newer build still loads.
/// </summary>
internal sealed class SettingsReader
{
    /// <summary>
    /// Bounds the recursion between ReadValue and ApplyMembers. A list and a record each add one
    /// level, so the members of a record inside a list are read two levels below that list.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>Stands for a component the template names but the registry left out: references to it read as empty.</summary>
    public static readonly object LeftOut = new();
    /// <summary>
    /// Gives the object or component for a template-local id, LeftOut for a component that was
    /// skipped, or null for an unknown id, which ReadReference turns into an error.
    /// </summary>
    private readonly Func<int, object?> resolveId;
    private readonly Func<string, object?> loadAsset;
    private readonly string assetLabel;

    public SettingsReader(Func<int, object?> resolveId, Func<string, object?> loadAsset, string assetLabel)
    {
        this.resolveId = resolveId;
        this.loadAsset = loadAsset;
        this.assetLabel = assetLabel;
    }

    /// <summary>
    /// Members that the JSON does not mention keep the value the target already has, and a name
    /// that occurs twice is applied twice, so the last one wins. Members set before a failure stay
    /// set, so a caller must drop the target when this throws.
    /// </summary>
    public void ApplyMembers(object target, JsonElement settings, string where, int depth = 0)
    {
        if (settings.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFormatException($"{where}: settings must be an object.");
        }

        foreach (var property in settings.EnumerateObject())
        {
            var member = AuthoredMember.Find(target.GetType(), property.Name);
            if (member == null)
            {
                Log.Warning($"{assetLabel}: {where} has no setting '{property.Name}'; it is ignored.");
                continue;
            }

            var value = ReadValue(property.Value, member.Type, $"{where}.{property.Name}", depth);
            // The member is not touched, so it keeps what the target was constructed with. The
            // marker itself must not reach SetValue, since it is a plain object that fits no
            // component type.
            if (ReferenceEquals(value, LeftOut))
            {
                continue;
            }

            try
            {
                member.SetValue(target, value);
            }
            catch (Exception ex)
            {
                // A setter that throws under reflection arrives wrapped in another exception, so
                // the inner message is preferred when there is one.
                throw new ContentFormatException($"{where}.{property.Name} could not be set: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type. The order of the tests matters: nullable types
    /// are unwrapped first and null is settled next, so the later branches see only real values.
    /// Vectors and quaternions must come before the record test, because they are structs that
    /// IsRecordType would accept.
    /// </summary>
    private object? ReadValue(JsonElement json, Type type, string where, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new ContentFormatException($"{where}: records nest too deeply.");
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return json.ValueKind == JsonValueKind.Null ? null : ReadValue(json, inner, where, depth);
        }

        if (json.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Wrong(where, type) : null;
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Wrong(where, type);
        }

        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(where, type);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number)
            {
                throw Wrong(where, type);
            }

            // The cast to object keeps a float boxed as a float. Without it both branches would
            // widen to double, and the member would receive a boxed double.
            return type == typeof(float) ? (object)json.GetSingle() : json.GetDouble();
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, where);
        }

        if (SettingsWriter.IsInteger(type))
        {
            return ReadInteger(json, type, where);
        }

        if (type == typeof(Vector2))
        {
            var f = JsonRead.Floats(json, 2, where);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = JsonRead.Floats(json, 3, where);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = JsonRead.Floats(json, 4, where);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            var f = JsonRead.Floats(json, 4, where);
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        if (PlainData.IsSceneReference(type))
        {
            return ReadReference(json, type, where);
        }

        if (PlainData.IsShared(type))
        {
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("asset", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            {
                throw new ContentFormatException($"{where} must be {{\"asset\": name}} or null.");
            }

            var name = nameElement.GetString()!;
            var asset = loadAsset(name) ?? throw new ContentFormatException($"{where} uses asset '{name}', which the bundle does not hold.");
            // An asset of a derived type is accepted too; only one that cannot be assigned to the
            // member's type fails.
            return type.IsInstanceOfType(asset)
                ? asset
                : throw new ContentFormatException($"{where} needs a {type.Name}, but asset '{name}' is a {asset.GetType().Name}.");
        }

        if (type.IsArray && type.GetArrayRank() == 1 || SettingsWriter.IsList(type))
        {
            if (json.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(where, type);
            }

            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<object?>();
            // Counts positions in the JSON, dropped items included, so a path ending in [2] names
            // the third item as stored.
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // A left-out component drops out of the list instead of leaving a hole in it.
                if (ReadValue(item, element, $"{where}[{i++}]", depth + 1) is var value && !ReferenceEquals(value, LeftOut))
                {
                    items.Add(value);
                }
            }

            // Items are collected first because an array's length is known only after the left-out
            // ones are gone: three references with one left out give an array of two.
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++)
                {
                    array.SetValue(items[k], k);
                }

                return array;
            }

            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            return list;
        }

        if (SettingsWriter.IsRecordType(type))
        {
            // For a struct this is a box, and ApplyMembers sets the members inside that same box.
            // Unboxing it into a local first would make the settings land on a copy.
            var record = Activator.CreateInstance(type)!;
            ApplyMembers(record, json, where, depth + 1);
            return record;
        }

        throw new ContentFormatException($"{where} is a {type.Name}, which a template cannot hold.");
    }

    /// <summary>
    /// Resolves a reference to an object, a Transform or a component. It returns LeftOut for a
    /// skipped component, which ReadValue passes up to be dropped from a list or to leave a member
    /// alone.
    /// </summary>
    private object ReadReference(JsonElement json, Type type, string where)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFormatException($"{where} must be {{\"object\": id}}, {{\"component\": id}} or null.");
        }

        // A Transform is stored as the id of the object that owns it, as SettingsWriter does, so
        // both types use the "object" key and the Transform is fetched from the object at the end.
        bool wantsObject = type == typeof(SceneObject) || type == typeof(Transform);
        string key = wantsObject ? "object" : "component";
        if (!json.TryGetProperty(key, out var idElement) || !idElement.TryGetInt32(out var id))
        {
            throw new ContentFormatException($"{where} must be {{\"{key}\": id}} or null.");
        }

        var target = resolveId(id);
        if (target == null)
        {
            throw new ContentFormatException($"{where} refers to {key} {id}, which the template does not have.");
        }

        // This must come before the type checks, which the marker would fail. It stands only for
        // components, so a member that wants an object has been given the wrong kind of id.
        if (ReferenceEquals(target, LeftOut))
        {
            return wantsObject ? throw new ContentFormatException($"{where} refers to {id}, which is not an object.") : LeftOut;
        }

        if (wantsObject)
        {
            if (target is not SceneObject o)
            {
                throw new ContentFormatException($"{where} refers to {id}, which is not an object.");
            }

            return type == typeof(Transform) ? o.Transform : o;
        }

        return type.IsInstanceOfType(target)
            ? target
            : throw new ContentFormatException($"{where} needs a {type.Name}, but {key} {id} is a {target.GetType().Name}.");
    }

    /// <summary>
    /// Accepts a name or a whole number, the two forms SettingsWriter produces.
    /// </summary>
    private static object ReadEnum(JsonElement json, Type type, string where)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The exact, case-sensitive match comes first because Enum.Parse also takes digits and
            // comma-separated lists; text such as "3" is refused here.
            if (Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
            {
                return Enum.Parse(type, text);
            }

            throw new ContentFormatException($"{where}: '{text}' is not a {type.Name}.");
        }

        // Numbers are how values without a name of their own are stored, such as a combination of
        // flags, so the number is not required to match a defined name.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            return Enum.ToObject(type, number);
        }

        throw Wrong(where, type);
    }

    private static object ReadInteger(JsonElement json, Type type, string where)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Wrong(where, type);
        }

        // GetInt64 throws FormatException for 1.5 or a number beyond 64 bits, and ChangeType
        // throws OverflowException when the type is narrower, as with 300 for a byte. Both become
        // one content error.
        try
        {
            // Read separately because the upper half of the ulong range does not fit the long used
            // for the other types.
            if (type == typeof(ulong))
            {
                return json.GetUInt64();
            }

            long value = json.GetInt64();
            return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            throw new ContentFormatException($"{where} does not fit a {type.Name}.");
        }
    }

    private static ContentFormatException Wrong(string where, Type type) => new($"{where} is not a valid {type.Name}.");
}
