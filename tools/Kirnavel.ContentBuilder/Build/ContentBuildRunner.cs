/*
 * Plans and runs a whole content build. Run checks the options against the catalogue and the known
 * languages, turns each chosen product into one step per cards language and one per bundle
 * language, and adds a step for the app icons. The steps run in parallel and share one
 * BuildContext, which carries the fingerprint of the builder's own code. Failures are collected
 * until every step has had its turn; the catalogue is written only if there were none.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Output;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>Builds the chosen products and languages into the output folder, in parallel, skipping current steps.</summary>
public static class ContentBuildRunner
{
    /// <summary>
    /// A null list in the options means everything, while an empty one means nothing: with no
    /// products chosen, just the icons and the catalogue are written. Two products with three cards
    /// languages and two bundle languages make 2 * (3 + 2) + 1 = 11 steps.
    /// </summary>
    public static BuildReport Run(BuildOptions options)
    {
        var catalogueJson = CatalogueSource.BuiltInJson();
        var entries = CatalogueSource.Products(catalogueJson);
        var langs = Check(options.Langs ?? ContentLanguages.Codes, "--langs");
        var cardsLangs = Check(options.CardsLangs ?? ContentLanguages.Codes, "--cards-langs");
        var chosen = entries.Where(e => options.Products is null || options.Products.Contains(e.ProductName)).ToList();
        // Compares against the whole catalogue, so a mistyped product name stops the build before
        // any step runs instead of being silently filtered out.
        foreach (var unknown in (options.Products ?? Array.Empty<string>()).Where(p => entries.All(e => e.ProductName != p)))
        {
            throw new ArgumentException($"'{unknown}' is not a product of the catalogue.");
        }

        var narrator = new Narrator(options.EspeakPath);
        var context = new BuildContext(options.OutDir, narrator, options.Force, ToolFingerprint());
        Log.Info($"Building {chosen.Count} products, cards in {string.Join(",", cardsLangs)}, bundles in {string.Join(",", langs)} into {context.OutDir}; narration: {narrator.Description}");

        var steps = new List<(string Name, Action Run)>();
        foreach (var entry in chosen)
        {
            var sample = SampleProducts.Find(entry.ProductName);
            // A product without sample content is a warning, not a failure. Its entry still
            // appears in the written catalogue, because that is the built-in JSON unchanged.
            if (sample is null)
            {
                string warning = $"No sample content is defined for catalogue product '{entry.ProductName}'; skipped.";
                Log.Warning(warning);
                context.Report.AddWarning(warning);
                continue;
            }

            // One builder serves all the languages of its product, so BuildCards and BuildBundle
            // can run on the same instance at the same time.
            var builder = new ProductBuilder(sample, entry, context);
            steps.AddRange(cardsLangs.Select(l => ($"{entry.ProductName} cards {l}", (Action)(() => builder.BuildCards(l)))));
            steps.AddRange(langs.Select(l => ($"{entry.ProductName} bundle {l}", (Action)(() => builder.BuildBundle(l)))));
        }

        steps.Add(("app icon", () => WriteAppIcons(context.OutDir)));
        var failures = new List<Exception>();
        // ParallelOptions refuses 0 and takes -1 as unlimited, so a job count below 1 is raised to
        // 1.
        Parallel.ForEach(steps, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Jobs) }, step =>
        {
            // Caught inside the loop body because an exception leaving it would keep
            // Parallel.ForEach from starting the remaining steps; this way one run reports every
            // broken step.
            try
            {
                step.Run();
            }
            catch (Exception ex)
            {
                Log.Error($"{step.Name} failed: {ex}");
                // List is not made for concurrent writers, and several steps may fail at once.
                lock (failures)
                {
                    failures.Add(new InvalidOperationException($"{step.Name} failed: {ex.Message}", ex));
                }
            }
        });
        if (failures.Count > 0)
        {
            throw new AggregateException("Some content could not be built.", failures);
        }

        WriteCatalogue(context.OutDir, catalogueJson);
        Log.Info($"Content build done: {context.Report.Built.Count} steps built, {context.Report.Skipped.Count} up to date, {context.Report.Warnings.Count} warnings.");
        return context.Report;
    }

    private static IReadOnlyList<string> Check(IReadOnlyList<string> codes, string option)
    {
        foreach (var code in codes.Where(c => !ContentLanguages.IsKnown(c)))
        {
            throw new ArgumentException($"{option}: '{code}' is not one of the language codes {string.Join(",", ContentLanguages.Codes)}.");
        }

        // Repeated codes are dropped, since "en,en" would otherwise give two parallel steps
        // writing the same outputs.
        return codes.Distinct().ToList();
    }

    /// <summary>The catalogue beside the products, for the content server; rewritten only when it changed.</summary>
    private static void WriteCatalogue(string outDir, string json)
    {
        string path = ContentLayout.Catalogue(outDir);
        var bytes = Encoding.UTF8.GetBytes(json);
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            AtomicFile.Write(path, bytes);
        }
    }

    /// <summary>Hash of the assemblies whose code decides the output (deterministic builds give the same bytes for the same code).</summary>
    private static string ToolFingerprint()
    {
        // The order matters as well as the content: the bytes go into a single hash, so
        // rearranging this list changes the fingerprint and makes every stamped step run again.
        var assemblies = new[]
        {
            typeof(ContentBuildRunner).Assembly,
            typeof(Kirnavel.Engine.Content.ContentBundleWriter).Assembly,
            typeof(Kirnavel.App.Content.RemoteService).Assembly,
            typeof(Kirnavel.Tracking.DataSets.DataSetWriter).Assembly,
        };
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in assemblies)
        {
            sha.AppendData(File.ReadAllBytes(assembly.Location));
        }

        // SkiaSharp counts by its version number, not its file bytes, so a new version also renews
        // the fingerprint.
        sha.AppendData(Encoding.UTF8.GetBytes(typeof(SkiaSharp.SKBitmap).Assembly.GetName().Version?.ToString() ?? ""));
        return Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>The app's menu icon in every size, for the desktop package; cheap enough to draw every time.</summary>
    private static void WriteAppIcons(string outDir)
    {
        // Goes round RunStep, so it has no stamp, is drawn even without Force and is not counted
        // in the report.
        foreach (int size in Art.AppIconPainter.Sizes)
        {
            Output.AtomicFile.Write(ContentLayout.AppIcon(outDir, size), Art.AppIconPainter.Paint(size));
        }
    }
}
