/*
 * Writes a tree of scene objects in the form TemplateReader reads. Write first numbers all objects
 * and live components, then WriteObject walks the tree again and emits them, with SettingsWriter
 * turning references into those numbers. The two walks must skip the same components, or the id
 * lookup fails.
 */
using System.Text.Json;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Serialises a detached scene-object tree to template JSON. Objects and their components get template-local ids
/// in depth-first order (an object, its components, then its children), which references between them use.
/// </summary>
internal static class TemplateWriter
{
    /// <summary>
    /// TemplateReader checks the input against this name and the version below, so changing either
    /// affects templates that are already stored.
    /// </summary>
    public const string Format = "kirnavel-template";
    public const int Version = 1;

    public static byte[] Write(SceneObject root, ComponentRegistry registry, Func<IAsset, string?> assetName)
    {
        // Keys are compared by identity, so two components that count as equal through their own
        // Equals still get separate ids.
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        int next = 1;
        // Numbering is finished before anything is written, because a setting may refer to an
        // object that comes later. A root with two components and one child gets 1, then 2 and 3,
        // then 4.
        foreach (var o in root.SelfAndDescendants())
        {
            ids[o] = next++;
            foreach (var c in o.Components)
            {
                // A destroyed component gets no id, so a setting that still refers to it makes
                // SettingsWriter throw.
                if (!c.IsDestroyed)
                {
                    ids[c] = next++;
                }
            }
        }

        var settings = new SettingsWriter(target => ids.TryGetValue(target, out var id) ? id : null, assetName);
        return JsonWrite.Document(w =>
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WritePropertyName("root");
            WriteObject(w, root, ids, registry, settings);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Emits one object, then its components and, by recursion, its children. Each object and
    /// component written must already have an entry in ids.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject o, Dictionary<object, int> ids, ComponentRegistry registry, SettingsWriter settings)
    {
        w.WriteStartObject();
        w.WriteNumber("id", ids[o]);
        w.WriteString("name", o.Name);
        w.WriteBoolean("active", o.ActiveSelf);
        JsonWrite.Vector(w, "position", o.Transform.LocalPosition);
        JsonWrite.Quaternion(w, "rotation", o.Transform.LocalRotation);
        JsonWrite.Vector(w, "scale", o.Transform.LocalScale);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            // The same test as in the numbering pass; without it the lookup of ids[c] below would
            // throw.
            if (c.IsDestroyed)
            {
                continue;
            }

            // Types are stored by registry name, which is what the reader looks up, so an
            // unregistered component cannot be written.
            var typeName = registry.NameOf(c.GetType())
                ?? throw new NotSupportedException($"{c.GetType().FullName} on '{o.Path}' is not in the component registry.");
            w.WriteStartObject();
            w.WriteNumber("id", ids[c]);
            w.WriteString("type", typeName);
            w.WriteBoolean("enabled", c.Enabled);
            w.WritePropertyName("settings");
            settings.WriteMembers(w, c, $"'{o.Path}'.{typeName}");
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var child in o.Children)
        {
            WriteObject(w, child, ids, registry, settings);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }
}
