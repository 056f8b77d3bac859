using CsCheck;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Fuzzing;

/// <summary>
/// A catalogue body from the server: refused with a reason, or merged into the product list, which then saves and
/// reads back, and whose products either are refused for download or have every file path inside the data folder.
/// Each thread has an application scene of its own.
/// </summary>
public sealed class CatalogueFuzz : IDisposable
{
    private static readonly ThreadLocal<CatalogueFuzz> PerThread = new(() => new CatalogueFuzz(), trackAllValues: true);
    private readonly string dataDir = Directory.CreateTempSubdirectory("kv-fuzz-cat-").FullName;
    private readonly MainApplication app;
    private readonly string builtIn;

    private CatalogueFuzz()
    {
        var world = new World(new SystemPlatform(dataDir, _ => null));
        app = MainScene.Build(world, new AppSettings { CatalogueHost = "http://127.0.0.1:9" });
        builtIn = app.mainRemoteService.ProductsJSON;
        app.mainRemoteService.InitService();
    }

    public static Gen<byte[]> Inputs => Mutations.Json(PerThread.Value!.builtIn, """{"products":[{"product_name":"..","dataset_name":"../x","datasets":{"../en":{"dataset_xml_url":"file:///etc/passwd"}},"assetbundles":{"en":{}}}]}""");

    /// <summary>Checks the input with the calling thread's scene (the guard's worker only runs it).</summary>
    public static void Check(byte[] input) => PerThread.Value!.CheckHere(input);

    /// <summary>Removes every thread's data folder.</summary>
    public static void DisposeAll()
    {
        foreach (var fuzz in PerThread.Values)
        {
            fuzz.Dispose();
        }
    }

    private void CheckHere(byte[] input) => FuzzGuard.Run(() =>
    {
        var service = app.mainRemoteService;
        if (!RemoteService.TryParseCatalogue(input, out var catalogue, out var why))
        {
            FuzzGuard.Expect(why.Length > 0, "refused without a reason");
            return;
        }

        app.mainModel.CurrentUserData = UserDataFile.Parse(UserDataFile.ToBytes(UserDataFuzz.Sample()));
        int before = app.mainModel.CurrentUserData.Products.Length;
        service.productsJson = catalogue!;
        service.MergeCatalogue();
        var data = app.mainModel.CurrentUserData;
        int entries = catalogue!["products"]!.AsArray().Count;
        FuzzGuard.Expect(data.Products.Length == Math.Max(before, entries), "the list did not grow to the catalogue");
        UserDataFile.Parse(UserDataFile.ToBytes(data));
        foreach (var product in data.Products)
        {
            foreach (var lang in product.AssetBundleItem.Keys.Concat(product.DataSetItem.Keys).Append("en"))
            {
                data.Lang = lang;
                data.CardsLang = lang;
                if (PathSegment.IsPlain(product.ProductName) && PathSegment.IsPlain(product.DataSetName) && PathSegment.IsPlain(lang))
                {
                    foreach (var path in new[] { service.DataSetPath(product, ".xml"), service.BundlePath(product, lang) })
                    {
                        FuzzGuard.Expect(Path.GetFullPath(path).StartsWith(dataDir + Path.DirectorySeparatorChar, StringComparison.Ordinal), $"'{path}' is outside the data folder");
                    }
                }
            }
        }
    });

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }
}
