using Kirnavel.ContentBuilder.Build;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The alphabet and the butterfly colouring set, built once in English for the template tests.</summary>
public sealed class PlayableBuild : IDisposable
{
    public const string LANG = "en";
    public static readonly string[] Products = { "Alphabet", "ButterflyColoring" };

    public PlayableBuild()
    {
        Log.ConsoleEnabled = false;
        ContentBuildRunner.Run(Options(Folder.Path));
    }

    public TempFolder Folder { get; } = new();

    public static BuildOptions Options(string outDir) => new() { OutDir = outDir, Products = Products, Langs = new[] { LANG }, CardsLangs = new[] { LANG } };

    public void Dispose() => Folder.Dispose();
}
