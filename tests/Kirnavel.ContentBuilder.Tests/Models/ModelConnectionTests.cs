/*
 * Proves that no model in a built game template has a part hanging loose. The nested fixture
 * builds the supported products once in four languages, and Bundles lists the same pairs as theory
 * cases, so each case opens a bundle that exists. ModelPieces then splits a model into pieces and
 * joins those that touch, and exactly one group must remain.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Tests.Models;

public class ModelConnectionTests : IClassFixture<ModelConnectionTests.EveryProduct>
{
    private readonly EveryProduct build;

    public ModelConnectionTests(EveryProduct build) => this.build = build;

    /// <summary>Every product that has a game template, in English and in languages whose letters carry accents (Ö, Õ, Ā).</summary>
    public sealed class EveryProduct : IDisposable
    {
        /// <summary>
        /// Shared by the build and the case list, so a language added here reaches both.
        /// </summary>
        public static readonly string[] Langs = { "en", "tr", "ee", "lv" };

        public EveryProduct()
        {
            Log.ConsoleEnabled = false;
            ContentBuildRunner.Run(new BuildOptions
            {
                OutDir = Folder.Path,
                Products = SampleProducts.All.Where(GameTemplateBuilder.Supports).Select(p => p.ProductName).ToArray(),
                Langs = Langs,
                CardsLangs = new[] { "en" },
            });
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the folder exists when the
        /// build starts.
        /// </summary>
        public TempFolder Folder { get; } = new();

        public void Dispose() => Folder.Dispose();
    }

    /// <summary>
    /// The runner may call this before any fixture exists, so it uses static data only. Its product
    /// filter has to match the fixture's, or a case would look for a bundle that was not built.
    /// </summary>
    public static TheoryData<string, string> Bundles()
    {
        var data = new TheoryData<string, string>();
        foreach (var product in SampleProducts.All.Where(GameTemplateBuilder.Supports))
        {
            foreach (var lang in EveryProduct.Langs)
            {
                data.Add(product.ProductName, lang);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Bundles))]
    public void Every_model_is_one_piece_nothing_floats_beside_it(string product, string lang)
    {
        var entry = CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);
        var bundle = ContentBundle.Open(ContentLayout.Bundle(build.Folder.Path, product, lang), ContentTypes.Registry)!;
        var template = bundle.LoadAsset<SceneObject>(entry.GamePrefabName)!;
        // Touching means within a millimetre at the printed size.
        float gap = SheetPainter.PrintedWidthMetres * 0.01f;
        foreach (var item in template.GetComponent<BaseGameView>()!.ImageItems)
        {
            var pieces = ModelPieces.Of(item.AugmentableObject!);
            var groups = ModelPieces.Groups(pieces, gap);
            // A model without pieces gives zero groups and fails as well. Groups come largest
            // first, so skipping one leaves the loose ones, each named by its first piece and the
            // middle of its box.
            Assert.True(groups.Count == 1, $"{product}/{lang}/{item.TargetName}: {groups.Count} separate groups; loose: " +
                string.Join("; ", groups.Skip(1).Select(g => $"{g[0].Part} at {(g[0].Min + g[0].Max) / 2f}")));
        }
    }
}
