namespace Kirnavel.ContentServing;

/// <summary>What one publish wrote: the catalogue's path in the tree, the files, and the addresses with no file.</summary>
public sealed class SitePublishReport
{
    public SitePublishReport(string catalogueSource) => CatalogueSource = catalogueSource;

    public string CatalogueSource { get; }

    public string CataloguePath { get; set; } = "";

    /// <summary>Files the catalogue names that are in the tree (written now or already there).</summary>
    public int Files { get; set; }

    /// <summary>Of those, the ones an earlier publish had already written.</summary>
    public int Reused { get; set; }

    public long Bytes { get; set; }

    /// <summary>Request paths the catalogue names that the content folder does not have.</summary>
    public List<string> Missing { get; } = new();
}
