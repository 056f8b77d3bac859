/*
 * Generates user-data inputs from two seed records and checks what UserDataFile.Parse makes of
 * them. Check stops at a refusal; otherwise it tests the ranges, then saves, parses and saves
 * again. Sample supplies the first seed and is also the starting record onto which CatalogueFuzz
 * merges its catalogues.
 */
using CsCheck;
using Kirnavel.App.Content;

namespace Kirnavel.Fuzzing;

/// <summary>
/// The user-data file: any bytes read into a record whose numbers are in range and that saves and reads back the
/// same, or refused as unreadable (<see cref="InvalidDataException"/>).
/// </summary>
public static class UserDataFuzz
{
    /// <summary>
    /// The second seed starts out of range: 1e39 exceeds the largest float (about 3.4e38) and the
    /// scroll position is negative.
    /// </summary>
    private static readonly Lazy<string[]> Seeds = new(() => new[]
    {
        System.Text.Encoding.UTF8.GetString(UserDataFile.ToBytes(Sample())),
        "{\"$type\":\"UserData\",\"ClassVersion\":5,\"Lang\":\"de\",\"CardsLang\":null,\"Volume\":1e39,\"ProductScrollPosition\":-4,\"FutureSetting\":true,\"Products\":[]}",
    });

    public static Gen<byte[]> Inputs => Mutations.Json(Seeds.Value);

    public static void Check(byte[] input) => FuzzGuard.Run(() =>
    {
        UserData data;
        try
        {
            data = UserDataFile.Parse(input);
        }
        catch (InvalidDataException)
        {
            // Only InvalidDataException counts as a refusal; another exception type from Parse
            // leaves this lambda.
            return;
        }

        // NaN fails both comparisons, so it is rejected too.
        FuzzGuard.Expect(data.Volume is >= 0f and <= 1f, $"volume {data.Volume}");
        // Two products allow pages 0 and 1; with none, Length - 1 is -1 and Max leaves page 0 as
        // the only valid one.
        FuzzGuard.Expect(data.ProductScrollPosition >= 0 && data.ProductScrollPosition <= Math.Max(0, data.Products.Length - 1), $"page {data.ProductScrollPosition}");
        FuzzGuard.Expect(data.Lang != null && data.Products.All(p => p.ProductBundleSizes.Values.All(s => s >= 0)), "an incomplete record or a negative size");
        var saved = UserDataFile.ToBytes(data);
        var again = UserDataFile.Parse(saved);
        // Compares the bytes of two saves, so no equality on UserData is needed.
        FuzzGuard.Expect(saved.AsSpan().SequenceEqual(UserDataFile.ToBytes(again)), "the record does not read back as it was saved");
    });

    public static UserData Sample() => new()
    {
        Lang = "ru",
        CardsLang = "pl",
        Volume = 0.35f,
        ProductScrollPosition = 1,
        Products = new[]
        {
            new ProductData
            {
                // The "en" size of 5,000,000,000 is above int.MaxValue, so the round trip covers
                // sizes that need 64 bits.
                ProductId = "id2", ProductName = "Zebra", DataSetName = "ZSet", ProductGamePrefabName = "ZGame",
                ProductBundleSizes = new() { ["ru"] = 123, ["en"] = 5_000_000_000 },
                DataSetItem = new() { ["pl"] = new ProductDataSetItem { DataSetXMLURL = "http://h/x.xml", DataSetDATURL = "http://h/x.dat" } },
                AssetBundleItem = new() { ["ru"] = new ProductAssetBundleItem { AssetBundleAndroidURL = "http://h/a", AssetBundleIOSURL = "i" } },
                IsAssetBundleDownloaded = true,
            },
            new ProductData { ProductId = "id1", ProductName = "Ant" },
        },
    };
}
