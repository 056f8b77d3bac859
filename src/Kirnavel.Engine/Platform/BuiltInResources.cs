/*
 * Finds an embedded resource by its exact manifest name or by the end of that name after a dot,
 * then reads it whole, as text or as raw bytes; a name without a match throws.
 */
using System.Reflection;

namespace Kirnavel.Engine.Platform;

/// <summary>Text resources embedded in an assembly, loaded by file name ("catalogue.json").</summary>
public static class BuiltInResources
{
    public static string LoadText(Assembly assembly, string name)
    {
        // Manifest names usually carry a dotted prefix, so "catalogue.json" matches
        // "Some.Folder.catalogue.json" but not "oldcatalogue.json"; the first match wins when
        // several fit.
        var resource = assembly.GetManifestResourceNames()
            .FirstOrDefault(n => n.Equals(name, StringComparison.Ordinal) || n.EndsWith("." + name, StringComparison.Ordinal))
            ?? throw new FileNotFoundException($"No built-in resource '{name}' in {assembly.GetName().Name}.");
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static byte[] LoadBytes(Assembly assembly, string name)
    {
        var resource = assembly.GetManifestResourceNames()
            .FirstOrDefault(n => n.Equals(name, StringComparison.Ordinal) || n.EndsWith("." + name, StringComparison.Ordinal))
            ?? throw new FileNotFoundException($"No built-in resource '{name}' in {assembly.GetName().Name}.");
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // ToArray copies just the bytes written, without the buffer's spare capacity.
        return memory.ToArray();
    }
}
