using Kirnavel.ContentBuilder.Build;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Tests.Build;

/// <summary>One product in one language built once for the builder tests (the kinder set has the most clip kinds).</summary>
public sealed class KindergartenBuild : IDisposable
{
    public const string PRODUCT = "Kindergarten";
    public const string LANG = "de";

    public KindergartenBuild()
    {
        Log.ConsoleEnabled = false;
        Report = ContentBuildRunner.Run(Options(Folder.Path));
    }

    public TempFolder Folder { get; } = new();

    public BuildReport Report { get; }

    public static BuildOptions Options(string outDir) => new()
    {
        OutDir = outDir,
        Products = new[] { PRODUCT },
        Langs = new[] { LANG },
        CardsLangs = new[] { LANG },
    };

    public void Dispose() => Folder.Dispose();
}
