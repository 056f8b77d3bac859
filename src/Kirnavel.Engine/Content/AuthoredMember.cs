using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// A setting content can store: a public instance field (not read-only) or a public property with a public getter
/// and setter, not marked [JsonIgnore], not a delegate and not a listener list (<see cref="ICopyOnInstantiate"/>). Listed base class first, in declaration order, so
/// written files are stable.
/// </summary>
internal sealed class AuthoredMember
{
    private static readonly ConcurrentDictionary<Type, AuthoredMember[]> Cache = new();

    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? property;

    private AuthoredMember(FieldInfo field)
    {
        fieldInfo = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private AuthoredMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public string Where => $"{(fieldInfo?.DeclaringType ?? property!.DeclaringType)!.Name}.{Name}";

    public object? GetValue(object target) => fieldInfo != null ? fieldInfo.GetValue(target) : property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (fieldInfo != null)
        {
            fieldInfo.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }

    /// <summary>The members of a type; for components, those declared below <see cref="Component"/> (its Enabled flag is stored on its own).</summary>
    public static AuthoredMember[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static AuthoredMember? Find(Type type, string name) => Of(type).FirstOrDefault(m => m.Name == name);

    private static AuthoredMember[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<AuthoredMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var members = new List<(int Token, AuthoredMember Member)>();
            foreach (var f in t.GetFields(flags))
            {
                if (!f.IsInitOnly && Wanted(f, f.FieldType))
                {
                    members.Add((f.MetadataToken, new AuthoredMember(f)));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } &&
                    Wanted(p, p.PropertyType))
                {
                    members.Add((p.MetadataToken, new AuthoredMember(p)));
                }
            }

            result.AddRange(members.OrderBy(m => m.Token).Select(m => m.Member));
        }

        return result.ToArray();
    }

    // Delegates and listener lists (values that copy themselves per instance, such as interface events) are wired by
    // code at run time; content cannot name methods, so they are never settings.
    private static bool Wanted(MemberInfo member, Type type) =>
        member.GetCustomAttribute<JsonIgnoreAttribute>() == null && !typeof(Delegate).IsAssignableFrom(type) &&
        !typeof(ICopyOnInstantiate).IsAssignableFrom(type);
}
