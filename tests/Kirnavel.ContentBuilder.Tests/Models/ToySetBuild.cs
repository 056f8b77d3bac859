using Kirnavel.ContentBuilder.Build;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The kindergarten shapes and the vehicles, built once in English for the play tests.</summary>
public sealed class ToySetBuild : IDisposable
{
    public const string LANG = "en";
    public static readonly string[] Products = { "Kindergarten", "Transport" };

    public ToySetBuild()
    {
        Log.ConsoleEnabled = false;
        ContentBuildRunner.Run(new BuildOptions { OutDir = Folder.Path, Products = Products, Langs = new[] { LANG }, CardsLangs = new[] { LANG } });
    }

    public TempFolder Folder { get; } = new();

    public void Dispose() => Folder.Dispose();
}
