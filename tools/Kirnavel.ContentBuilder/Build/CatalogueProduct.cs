namespace Kirnavel.ContentBuilder.Build;

/// <summary>The names the builder takes from one catalogue entry.</summary>
public sealed record CatalogueProduct(string ProductName, string DataSetName, string GamePrefabName);
