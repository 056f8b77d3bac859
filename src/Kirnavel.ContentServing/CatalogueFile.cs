using System.Reflection;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentServing;

/// <summary>
/// Which catalogue goes with a content folder: the one named, else a "catalogue.json" beside the folder when the
/// content builder left one there, else the built-in copy.
/// </summary>
public static class CatalogueFile
{
    public const string BUILT_IN = "built-in";

    public static (string Json, string Source) Load(string contentRoot, string? cataloguePath)
    {
        if (!string.IsNullOrEmpty(cataloguePath))
        {
            return (File.ReadAllText(cataloguePath), Path.GetFullPath(cataloguePath));
        }

        string beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot)) ?? contentRoot, "catalogue.json");
        if (File.Exists(beside))
        {
            return (File.ReadAllText(beside), beside);
        }

        return (BuiltInResources.LoadText(Assembly.GetExecutingAssembly(), "catalogue.json"), BUILT_IN);
    }
}
