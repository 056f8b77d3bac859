namespace Kirnavel.App.Content;

/// <summary>Where one printing's target dataset is downloaded from.</summary>
public sealed class ProductDataSetItem
{
    public string DataSetXMLURL { get; set; } = "";

    public string DataSetDATURL { get; set; } = "";
}
