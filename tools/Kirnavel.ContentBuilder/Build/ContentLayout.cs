namespace Kirnavel.ContentBuilder.Build;

/// <summary>
/// Where the builder puts things. Under products/ the layout is the one the application downloads into, so the
/// content server can serve that folder as it is.
/// </summary>
public static class ContentLayout
{
    public static string ProductsDir(string outDir) => Path.Combine(outDir, "products");

    public static string CardPng(string outDir, string product, string cardsLang, string target) =>
        Path.Combine(outDir, "cards", product, cardsLang, target + ".png");

    public static string SheetPng(string outDir, string product, string cardsLang) =>
        Path.Combine(outDir, "sheets", $"{product}_{cardsLang}.png");

    public static string DataSetXml(string outDir, string product, string cardsLang, string dataSet) =>
        Path.Combine(ProductsDir(outDir), product, "datasets", cardsLang, dataSet + ".xml");

    public static string DataSetDat(string outDir, string product, string cardsLang, string dataSet) =>
        Path.Combine(ProductsDir(outDir), product, "datasets", cardsLang, dataSet + ".dat");

    public static string Bundle(string outDir, string product, string lang) =>
        Path.Combine(ProductsDir(outDir), product, "assetbundles", lang, product);

    public static string Catalogue(string outDir) => Path.Combine(outDir, "catalogue.json");

    public static string AppIcon(string outDir, int size) => Path.Combine(outDir, "icons", Art.AppIconPainter.FileName(size));
}
