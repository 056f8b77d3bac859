using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>What the content builder is asked to build (from <see cref="BuildCommand"/>); lists left null mean "all".</summary>
public sealed class BuildOptions
{
    public string OutDir { get; set; } = "content/build";

    public IReadOnlyList<string>? Products { get; set; }

    public IReadOnlyList<string>? Langs { get; set; }

    public IReadOnlyList<string>? CardsLangs { get; set; }

    public string EspeakPath { get; set; } = Narrator.DEFAULT_EXECUTABLE;

    public int Jobs { get; set; } = Environment.ProcessorCount;

    public bool Force { get; set; }
}
