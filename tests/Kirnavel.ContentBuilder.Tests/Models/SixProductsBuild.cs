/*
 * Runs the content build into a temporary folder when the fixture is created, leaves the result
 * for the tests to read, and deletes the folder through Dispose.
 */
using Kirnavel.ContentBuilder.Build;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The walking, spinning and teddy-bear sets, built once in English for the template tests.</summary>
public sealed class SixProductsBuild : IDisposable
{
    public const string LANG = "en";
    public static readonly string[] Products = { "Animals", "MachinesSpaceDinos", "Myths", "NewYear", "TinyButterflyColoring", "TinyColoring" };

    public SixProductsBuild()
    {
        Log.ConsoleEnabled = false;
        ContentBuildRunner.Run(new BuildOptions { OutDir = Folder.Path, Products = Products, Langs = new[] { LANG }, CardsLangs = new[] { LANG } });
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the build there already has its
    /// folder.
    /// </summary>
    public TempFolder Folder { get; } = new();

    public void Dispose() => Folder.Dispose();
}
