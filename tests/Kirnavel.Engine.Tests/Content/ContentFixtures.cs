using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Serialization;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Content;

internal enum Kind
{
    None = 0,
    Mech = 1,
    Dino = 3,
}

/// <summary>A record like an action number paired with its sound.</summary>
internal sealed class ActionEntry
{
    public int Index;
    public AudioClip? Clip;
}

/// <summary>A component with one setting of every kind the template format holds.</summary>
internal sealed class Settings : Component
{
    public bool Flag;
    public int Count = 3;
    public float Volume = 0.2f;
    public string? Label;
    public Kind Kind;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public AudioClip? Sound;
    public SceneObject? Target;
    public Marker? Partner;
    public Transform? Pivot;
    public List<ActionEntry> Actions = new();
    public Marker[] Markers = Array.Empty<Marker>();
    public int[] Numbers = Array.Empty<int>();

    public float Speed { get; set; } = 1f;

    [JsonIgnore]
    public object? Runtime;

    public Action? Callback;

    public Kirnavel.Engine.UI.UiEvent Clicked = new(); // a listener list: wired by code, never stored
}

internal sealed class Marker : Component
{
    public string Tag = "";
}

/// <summary>Runs one routine, for tests that open bundles the way the application does.</summary>
internal sealed class RoutineHost : Component
{
}

internal static class ContentFixtures
{
    public static ComponentRegistry Registry() =>
        ComponentRegistry.WithEngineTypes().Register<Settings>().Register<Marker>();

    public static byte[] Wav(float seconds = 0.1f, int rate = 8000) =>
        WavWriter.Write(Enumerable.Range(0, (int)(seconds * rate)).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 1, rate);

    /// <summary>A zip archive of raw entries, for archives the writer would never make.</summary>
    public static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return memory.ToArray();
    }

    public static string Manifest(params (string Name, string Type, string Entry)[] assets) =>
        "{\"format\":\"kirnavel-bundle\",\"version\":1,\"name\":\"test\",\"assets\":[" +
        string.Join(",", assets.Select(a => $"{{\"name\":\"{a.Name}\",\"type\":\"{a.Type}\",\"entry\":\"{a.Entry}\"}}")) + "]}";

    public static string TempFile(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirnavel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
