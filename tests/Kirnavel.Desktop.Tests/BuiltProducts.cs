using Kirnavel.ContentBuilder.Build;

namespace Kirnavel.Desktop.Tests;

/// <summary>Sample products built once for a test class, in English, into a folder of their own; removed afterwards.</summary>
public abstract class BuiltProducts : IDisposable
{
    protected BuiltProducts(params string[] products)
    {
        Dir = Path.Combine(Path.GetTempPath(), "kirnavel-content-" + Guid.NewGuid().ToString("N"));
        ContentBuildRunner.Run(new BuildOptions { OutDir = Dir, Products = products, Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
    }

    public string Dir { get; }

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
