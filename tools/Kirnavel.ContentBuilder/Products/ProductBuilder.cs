/*
 * Runs the build steps of one product, each through the context's RunStep with a key, a text of
 * its inputs and an action that returns the paths it wrote. BuildCards paints, rates and packs the
 * cards of one cards language, while BuildBundle makes the sounds and the template of one
 * interface language. The two do not depend on each other's output. Both go through the shared
 * context, which supplies the output folder, the narrator, the report and the sounds that
 * languages have in common.
 */
using Kirnavel.App.Content;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.ContentBuilder.Output;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.DataSets;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Products;

/// <summary>
/// Builds one product: per cards language its card pictures, printable sheet and target dataset; per interface
/// language its content bundle: the sounds and, for the products whose game view has one, the game-view template
/// with the models' meshes, materials, textures and animator controller.
/// </summary>
public sealed class ProductBuilder
{
    private readonly BuildContext context;

    public ProductBuilder(SampleProduct sample, CatalogueProduct entry, BuildContext context)
    {
        Sample = sample;
        Entry = entry;
        this.context = context;
    }

    public SampleProduct Sample { get; }

    public CatalogueProduct Entry { get; }

    public void BuildCards(string cardsLang)
    {
        string key = $"{Sample.ProductName}/cards_{cardsLang}";
        // Whatever changes the result has to show in this text. The cards are also joined one by
        // one, since a .NET collection's own text is normally just its type name and would hide a
        // changed card.
        string inputs = string.Join("|", "cards", Sample, string.Join(",", Sample.Cards), Entry, cardsLang);
        context.RunStep(key, inputs, () =>
        {
            var outputs = new List<string>();
            var bitmaps = new List<SKBitmap>();
            var arts = new List<TargetArt>();
            try
            {
                foreach (var card in Sample.Cards)
                {
                    var bitmap = CardPainter.Paint(Sample, card, cardsLang);
                    // Added before encoding, so the finally block frees the bitmap even if a later
                    // step throws. The bitmaps must live until the sheet is painted from them.
                    bitmaps.Add(bitmap);
                    var png = Png.Encode(bitmap);
                    string path = ContentLayout.CardPng(context.OutDir, Sample.ProductName, cardsLang, card.TargetName);
                    AtomicFile.Write(path, png);
                    outputs.Add(path);
                    float size = SheetPainter.PrintedWidthMetres;
                    // The one printed width serves as both width and height, so cards are treated
                    // as square.
                    arts.Add(TargetArt.FromPng(card.TargetName, size, size, png));
                }

                foreach (var art in arts)
                {
                    // Rating is part of the step, so the report gets ratings only when the action
                    // runs.
                    Rate(art, cardsLang);
                }

                string xml = ContentLayout.DataSetXml(context.OutDir, Sample.ProductName, cardsLang, Entry.DataSetName);
                DataSetWriter.Write(xml, arts);
                outputs.Add(xml);
                outputs.Add(ContentLayout.DataSetDat(context.OutDir, Sample.ProductName, cardsLang, Entry.DataSetName));

                string sheet = ContentLayout.SheetPng(context.OutDir, Sample.ProductName, cardsLang);
                AtomicFile.Write(sheet, SheetPainter.PaintPng(Sample, cardsLang, bitmaps));
                outputs.Add(sheet);
                return outputs;
            }
            finally
            {
                bitmaps.ForEach(b => b.Dispose());
            }
        });
    }

    public void BuildBundle(string lang)
    {
        string key = $"{Sample.ProductName}/bundle_{lang}";
        // Planned outside the step because the clips are part of its inputs, as is the narrator,
        // whose voice ends up in the sounds.
        var clips = ClipPlan.For(Sample, lang);
        string inputs = string.Join("|", "bundle", Sample, Entry, lang, context.Narrator.Description, string.Join(",", clips));
        context.RunStep(key, inputs, () =>
        {
            var writer = new ContentBundleWriter(Sample.ProductName, ContentTypes.Registry);
            var sounds = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var clip in clips)
            {
                // The clip is labelled with the synthesiser's rate, so the samples from MakeSound,
                // speech included, must have that rate or they play at the wrong speed and pitch.
                var sound = AudioClip.FromMono(clip.Name, MakeSound(clip, lang), Synth.SAMPLE_RATE);
                writer.AddAudio(sound);
                sounds[clip.Name] = sound;
            }

            // The game template goes first and the toy template is tried only if it does not
            // apply. With neither, the bundle holds just the sounds.
            if (GameTemplateBuilder.Supports(Sample))
            {
                GameTemplateBuilder.Add(writer, Sample, Entry, lang, sounds);
            }
            else if (ToyTemplateBuilder.Supports(Sample))
            {
                ToyTemplateBuilder.Add(writer, Sample, Entry, lang, sounds);
            }

            string path = ContentLayout.Bundle(context.OutDir, Sample.ProductName, lang);
            writer.Write(path);
            return new[] { path };
        });
    }

    private void Rate(TargetArt art, string cardsLang)
    {
        var rating = TargetRater.Rate(art);
        context.Report.AddRating(rating);
        string line = $"{Sample.ProductName}/{cardsLang}/{rating}";
        // Two stars give a warning in the log and the report, three only a log line. A low rating
        // does not stop the build.
        if (rating.Stars < 3)
        {
            Log.Warning("Card rates too low for tracking: " + line);
            context.Report.AddWarning(line);
        }
        else
        {
            Log.Info("Card rating " + line);
        }
    }

    private float[] MakeSound(ClipRequest clip, string lang)
    {
        // A loop variant wins over effect and speech. Its key has no language, so a product's
        // languages can share one loop.
        if (clip.LoopVariant is { } variant)
        {
            return context.SharedSound($"{Sample.ProductName}/loop{variant}", () => MusicLoop.Make(Sample.Music, variant));
        }

        // Shared between languages as well. The clip's name is in both the key and the text given
        // to Make, so clips with the same kind of effect are kept apart.
        float[]? effect = clip.Effect is { } kind
            ? context.SharedSound($"{Sample.ProductName}/{clip.Name}/{kind}", () => SoundEffects.Make(kind, Sample.ProductName + "/" + clip.Name))
            : null;
        if (clip.Speech is null)
        {
            return effect ?? throw new InvalidOperationException($"Clip '{clip.Name}' has nothing to make it from.");
        }

        var speech = context.Narrator.Speak(clip.Speech, lang);
        // The spoken word comes first and its effect follows. Speech depends on the language and
        // is therefore not taken from the shared sounds.
        return effect is null ? speech : Synth.Concat(speech, effect);
    }
}
