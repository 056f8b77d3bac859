/*
 * Adds a product with a folder of its own to a ContentServerHost before it starts, then checks
 * that it comes last in the catalogue, that its listed address delivers the file, and that paths
 * climbing out of its folder do not. A separate theory covers the names ExtraProduct refuses.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kirnavel.ContentServing;

namespace Kirnavel.ContentServing.Tests;

public sealed class ExtraProductTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Fact]
    public async Task A_product_from_its_own_folder_is_listed_last_and_served_but_nothing_outside_its_folder_is()
    {
        string folder = temp.Combine("mine");
        Directory.CreateDirectory(Path.Combine(folder, "datasets"));
        File.WriteAllText(Path.Combine(folder, "datasets", "Mine.xml"), "<xml/>");
        File.WriteAllText(temp.File("secret.txt"), "not for the server");
        // The entry is written with a different origin from the one the host will get, so fetching
        // the listed address works only if the host has rewritten it.
        var entry = new JsonObject { ["product_name"] = "Mine", ["datasets"] = new JsonObject { ["en"] = new JsonObject { ["dataset_xml_url"] = "http://127.0.0.1:47810/content/Mine/datasets/Mine.xml" } } };
        await using var host = new ContentServerHost();
        host.ExtraProducts.Add(new ExtraProduct("Mine", folder, entry));
        // No samples folder is created, so the product must be served without a main content
        // folder.
        await host.StartAsync("http://127.0.0.1:0", temp.Combine("samples"));
        using var client = new HttpClient();

        var catalogue = JsonNode.Parse(await client.GetStringAsync(host.Origin + ContentServerHost.CATALOGUE_PATH))!["products"]!.AsArray();
        var last = catalogue[^1]!;
        Assert.Equal("Mine", last["product_name"]!.GetValue<string>());
        string address = last["datasets"]!["en"]!["dataset_xml_url"]!.GetValue<string>();
        Assert.StartsWith(host.Origin, address, StringComparison.Ordinal);
        Assert.Equal("<xml/>", await client.GetStringAsync(address));
        // The client itself shortens the last address to /secret.txt before sending it, so that
        // request arrives outside /content.
        foreach (var sneaky in new[] { "/content/Mine/..%2fsecret.txt", "/content/Mine/%2e%2e/secret.txt", "/content/Mine/../../secret.txt" })
        {
            using var response = await client.GetAsync(host.Origin + sneaky);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }

    /// <summary>
    /// The name stands as one segment in the product's addresses, so an empty name, a parent step
    /// and both kinds of slash are refused at construction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void A_product_name_that_is_no_plain_segment_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => new ExtraProduct(name, temp.Path, new JsonObject()));

    public void Dispose() => temp.Dispose();
}
