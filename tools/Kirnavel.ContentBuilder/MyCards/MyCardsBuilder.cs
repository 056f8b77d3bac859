/*
 * Turns a folder of pictures into the product under outDir. Build reads the folder and hashes what
 * the result depends on, and returns the last result when the saved stamp matches that hash.
 * Otherwise MakeCard runs for several pictures at once, and each picture ends as a card or a
 * refusal. Publish then writes dataset, sheets and bundles from the finished cards, with the
 * product itself staged and moved into place at the end. The summary and then the stamp are
 * written after that, so an interrupted build is not taken for a finished one. The cards hold
 * native bitmaps, which Build disposes of however publishing ends.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kirnavel.App.Content;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Output;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// Makes the "My cards" product of a folder of pictures: per picture its subject, figure and card (rated as the
/// tracker's `make` rates; too plain a card is left out), then the dataset, the printable sheets (PNG and PDF) and one
/// content bundle per interface language with the names spoken by espeak-ng. Reads the folder and never writes to it.
/// A build whose pictures and code are the same as last time's is skipped.
/// </summary>
public sealed class MyCardsBuilder
{
    public const int WORK_SIDE = 1024;
    /// <summary>
    /// The lowest rating that is kept: a card of exactly 3 stars passes, one of 2 is refused.
    /// </summary>
    public const int MIN_STARS = 3;
    /// <summary>
    /// Holds the fingerprint of the last build that ran to its end; Current compares it with the
    /// new one.
    /// </summary>
    private const string STAMP = "build.stamp";
    private const string SUMMARY = "summary.json";

    private static readonly MusicStyle Music = new(60, 100, false, MusicVoice.Marimba, 24);
    /// <summary>
    /// Dealt out by a card's place in the set, starting again after the fifth.
    /// </summary>
    private static readonly EffectKind[] Actions = { EffectKind.Boing, EffectKind.Pop, EffectKind.Sparkle, EffectKind.Chime, EffectKind.Whoosh };

    private readonly string outDir;
    private readonly Narrator narrator;
    /// <summary>
    /// Joined in this order into the fingerprint, so even a reordering causes a new build.
    /// </summary>
    private readonly IReadOnlyList<string> langs;

    public MyCardsBuilder(string outDir, Narrator narrator, IReadOnlyList<string> langs)
    {
        // Made absolute once, so a later change of the current directory does not move the output.
        this.outDir = Path.GetFullPath(outDir);
        this.narrator = narrator;
        this.langs = langs;
    }

    public string OutDir => outDir;

    /// <summary>How many steps run at once; the app leaves some processors to the window and the camera.</summary>
    public int Parallelism { get; init; } = Environment.ProcessorCount;

    /// <summary>The printed card's width in metres: its pixels at 300 dpi.</summary>
    public static float CardWidthMetres => SheetPainter.PrintedWidthMetres;

    /// <param name="progress">Called from the building threads with the share done (0 to 1) and what is being done.</param>
    public MyCardsResult Build(string folder, Action<double, string>? progress = null, CancellationToken cancel = default)
    {
        var watch = Stopwatch.StartNew();
        progress?.Invoke(0, "Looking at the pictures");
        var listing = PictureFolder.Read(folder);
        // A copy, because refusals from MakeCard are added later, while the listing keeps only
        // those found on reading the folder.
        var refused = new List<PictureRefusal>(listing.Refused);
        string fingerprint = Fingerprint(listing);
        if (Current(fingerprint) is { } last)
        {
            return last with { Changed = false, Took = watch.Elapsed };
        }

        // One slot per picture. Each parallel step writes only its own index, so no lock is needed
        // and the cards keep the folder's name order, whichever finishes first.
        var made = new MyCard?[listing.Pictures.Count];
        var reasons = new PictureRefusal?[listing.Pictures.Count];
        int done = 0;
        // A few at a time: each holds its decoded picture.
        Parallel.For(0, listing.Pictures.Count, new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Min(4, Parallelism) }, i =>
        {
            var picture = listing.Pictures[i];
            try
            {
                (made[i], reasons[i]) = MakeCard(picture);
            }
            catch (Exception ex) when (ex is InvalidDataException or OpenCVException or IOException or ArgumentException)
            {
                // These failures cost one picture, not the build; MakeCard and MyFigure.Make throw
                // InvalidDataException for this purpose. Other kinds of exception end the loop and
                // leave Build.
                reasons[i] = new PictureRefusal(PictureFolder.Shown(Path.GetFileName(picture.Path)), "no figure could be made of it (" + ex.Message + ")");
            }

            // The atomic count gives each thread its own n. Cards fill the first half of the
            // progress: the third of six reports 0.25. Reports from different threads may arrive
            // out of order.
            int n = Interlocked.Increment(ref done);
            progress?.Invoke(0.5 * n / listing.Pictures.Count, $"Made card {n} of {listing.Pictures.Count}");
        });
        // OfType drops the empty slots and keeps the order of the rest.
        refused.AddRange(reasons.OfType<PictureRefusal>());
        var cards = made.OfType<MyCard>().ToList();
        try
        {
            foreach (var refusal in refused)
            {
                Log.Warning("My cards: left out " + refusal);
            }

            Publish(cards, progress, cancel);
            var result = new MyCardsResult(cards.Select(c => c.Name).ToList(), refused, Changed: true, watch.Elapsed);
            // Written before the stamp, since Current reads the summary only when the stamp
            // matches.
            AtomicFile.Write(Path.Combine(outDir, SUMMARY), JsonSerializer.SerializeToUtf8Bytes(new Summary(result.Cards.ToArray(), refused.Select(r => new[] { r.FileName, r.Reason }).ToArray())));
            // Must stay the last file written: if anything above throws, the new fingerprint is
            // not recorded and the next run builds again.
            AtomicFile.Write(Path.Combine(outDir, STAMP), Encoding.UTF8.GetBytes(fingerprint));
            Log.Info($"My cards: built {cards.Count} cards ({refused.Count} pictures left out) in {watch.Elapsed.TotalSeconds:0.0} s into {outDir}");
            progress?.Invoke(1, "Done");
            // The time is read again so that it includes writing the files.
            return result with { Took = watch.Elapsed };
        }
        finally
        {
            // Sheets and tile are painted from these bitmaps, so they may go only after Publish
            // has returned or thrown.
            cards.ForEach(c => c.Dispose());
        }
    }

    private (MyCard?, PictureRefusal?) MakeCard(MyPicture picture)
    {
        string file = PictureFolder.Shown(Path.GetFileName(picture.Path));
        // Build catches this and puts the message into the refusal's reason.
        using var work = WorkingPicture.Load(picture.Path, WORK_SIDE) ?? throw new InvalidDataException("it cannot be read as a picture");
        using var bgr = WorkingPicture.ToBgr(work);
        using var cut = SubjectCutter.Find(bgr);
        if (cut.Share < SubjectCutter.MIN_SUBJECT_SHARE)
        {
            return (null, new PictureRefusal(file, cut.Kind == SubjectKind.Drawing ? "no drawing was found on the paper" : "no subject was found in the photo"));
        }

        // The figure takes the mask as it was cut; only the card's drawing below uses the widened
        // one.
        var figure = MyFigure.Make(picture.TargetName, work, cut.Mask, CardWidthMetres);
        // Stays null for any other kind of subject, and the painter then receives null beside the
        // whole picture.
        SKBitmap? drawing = null;
        if (cut.Kind == SubjectKind.Drawing)
        {
            // A little round the shape too, so the ink's own edge is kept on the card.
            using var wider = new Mat();
            // A 9 by 9 ellipse widens the mask by up to 4 pixels to each side.
            using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new OpenCvSharp.Size(9, 9));
            Cv2.Dilate(cut.Mask, wider, kernel);
            drawing = SubjectCutter.Cutout(work, wider, 5);
        }

        using var subject = drawing;
        var card = MyCardPainter.Paint(work, subject, picture.CardName, picture.TargetName);
        // The same bytes are rated here, saved as the card's PNG and later put into the dataset,
        // so the rating holds for what the tracker gets.
        var cardPng = Png.Encode(card);
        var rating = TargetRater.Rate(TargetArt.FromPng(picture.TargetName, CardWidthMetres, CardWidthMetres, cardPng));
        if (rating.Stars < MIN_STARS)
        {
            // A refused card never reaches Build's list, so it is disposed of here. An accepted
            // one passes to MyCard, and Build disposes of it.
            card.Dispose();
            return (null, new PictureRefusal(file, $"too plain for the camera to find ({rating.Stars} of 5 stars; it needs {MIN_STARS}): draw more, or choose a busier photo"));
        }

        Log.Info($"My cards: {file} is a {cut.Kind.ToString().ToLowerInvariant()}, its subject {cut.Share:P0} of it; card rating {rating}");
        return (new MyCard(picture, card, cardPng, figure, cut.Kind, rating.Stars), null);
    }

    /// <summary>Writes the product into a folder of its own first and then puts it in place, so the server never serves half a build.</summary>
    private void Publish(IReadOnlyList<MyCard> cards, Action<double, string>? progress, CancellationToken cancel)
    {
        string product = MyCardsProduct.ProductDir(outDir);
        // With no cards, what an earlier build left is removed. Build still writes summary and
        // stamp, so an unchanged folder without usable pictures is skipped next time too.
        if (cards.Count == 0)
        {
            Delete(product);
            Delete(MyCardsProduct.SheetsDir(outDir));
            Delete(MyCardsProduct.CardsDir(outDir));
            if (File.Exists(MyCardsProduct.TilePicture(outDir)))
            {
                File.Delete(MyCardsProduct.TilePicture(outDir));
            }

            return;
        }

        // Inside outDir, so the final move is a rename within one folder tree. The path helpers
        // take it in place of outDir, which puts the product at staging/products/MyCards.
        string staging = Path.Combine(outDir, "staging");
        // Clears what an interrupted build may have left.
        Delete(staging);
        Directory.CreateDirectory(staging);
        // Emptied first, so cards of pictures since removed or renamed do not linger.
        Delete(MyCardsProduct.CardsDir(outDir));
        foreach (var card in cards)
        {
            AtomicFile.Write(Path.Combine(MyCardsProduct.CardsDir(outDir), card.TargetName + ".png"), card.CardPng);
        }

        AtomicFile.Write(MyCardsProduct.TilePicture(outDir), MyCardPainter.TilePicture(cards[0].Card));

        // The dataset, the sheets and the bundles need nothing of one another: they are made side by side.
        int steps = 2 + langs.Count, done = 0;
        // Fills the second half of the progress: with three languages there are five steps, and
        // the third to finish reports 0.8. Steps end on different threads, hence the atomic count.
        void Done(string what) => progress?.Invoke(0.5 + 0.5 * Interlocked.Increment(ref done) / steps, what);
        progress?.Invoke(0.5, "Teaching the camera the cards and giving the figures their voices");
        // Made once, before the parallel steps; the bundles only read them.
        var sounds = SharedSounds(cards);
        var work = new List<Action>
        {
            () =>
            {
                DataSetWriter.Write(MyCardsProduct.DataSetXml(staging), cards.Select(c => TargetArt.FromPng(c.TargetName, CardWidthMetres, CardWidthMetres, c.CardPng)));
                Done("The camera knows the cards");
            },
            () =>
            {
                MySheet.Write(MyCardsProduct.SheetsDir(outDir), MyCardsProduct.PRODUCT_NAME, Words.Get("title.MyCards", "en"), cards.Select(c => (c.Name, c.Card)).ToList());
                Done("The sheets to print are ready");
            },
        };
        work.AddRange(langs.Select(lang => (Action)(() =>
        {
            WriteBundle(MyCardsProduct.Bundle(staging, lang), cards, lang, sounds);
            Done("Giving the figures their voices");
        })));
        // Returns when all steps have ended and throws if one failed or the build was cancelled,
        // so the last product is not touched until the new one is complete.
        Parallel.Invoke(new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Parallelism }, work.ToArray());

        // Directory.Move needs a destination that does not exist yet, but whose parent does.
        Delete(product);
        Directory.CreateDirectory(Path.GetDirectoryName(product)!);
        Directory.Move(MyCardsProduct.ProductDir(staging), product);
        Delete(staging);
    }

    private Dictionary<string, float[]> SharedSounds(IReadOnlyList<MyCard> cards)
    {
        // The keys ending in _action_sound and _walk_sound also serve as clip names in the
        // bundles, and MyCardsTemplate asks for the action sound by that name.
        var sounds = new Dictionary<string, float[]>(StringComparer.Ordinal) { ["back"] = MusicLoop.Make(Music) };
        for (int i = 0; i < cards.Count; i++)
        {
            // The sixth card has i = 5, and 5 % 5 = 0 gives it Boing again.
            sounds[cards[i].TargetName + "_action_sound"] = SoundEffects.Make(Actions[i % Actions.Length], cards[i].TargetName);
            sounds[cards[i].TargetName + "_walk_sound"] = SoundEffects.Make(EffectKind.Footsteps, cards[i].TargetName);
        }

        return sounds;
    }

    private void WriteBundle(string path, IReadOnlyList<MyCard> cards, string lang, IReadOnlyDictionary<string, float[]> sounds)
    {
        var writer = new ContentBundleWriter(MyCardsProduct.PRODUCT_NAME, ContentTypes.Registry);
        writer.AddAudio(AudioClip.FromMono("animals_back_sound_" + lang, sounds["back"], Synth.SAMPLE_RATE));
        foreach (var card in cards)
        {
            // The story of a card is its name, said in the interface language when the card is found.
            var speech = narrator.Speak(Words.Get("phrase.hello").Format(lang, card.Name), lang);
            writer.AddAudio(AudioClip.FromMono($"{card.TargetName}_story_sound_{lang}", speech, Synth.SAMPLE_RATE));
            foreach (var name in new[] { card.TargetName + "_action_sound", card.TargetName + "_walk_sound" })
            {
                writer.AddAudio(AudioClip.FromMono(name, sounds[name], Synth.SAMPLE_RATE));
            }
        }

        MyCardsTemplate.Add(writer, cards, lang, CardWidthMetres);
        writer.Write(path);
    }

    /// <summary>Everything a build depends on: the code, the languages, each picture's name and bytes, and what was left out.</summary>
    private string Fingerprint(PictureFolder.Listing listing)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The bytes of this class's own assembly, so a changed builder does not reuse old output.
        sha.AppendData(File.ReadAllBytes(typeof(MyCardsBuilder).Assembly.Location));
        sha.AppendData(Encoding.UTF8.GetBytes(string.Join(",", langs) + "|" + narrator.Description));
        foreach (var picture in listing.Pictures)
        {
            // The full path goes in, so renaming a picture or moving the folder also causes a new
            // build.
            sha.AppendData(Encoding.UTF8.GetBytes("\n" + picture.Path + "\n"));
            using var stream = File.OpenRead(picture.Path);
            // Each file is streamed and adds a digest of fixed length, so its content cannot run
            // into the next entry.
            sha.AppendData(SHA256.HashData(stream));
        }

        foreach (var refusal in listing.Refused)
        {
            // Pictures refused later by MakeCard are covered above by their bytes.
            sha.AppendData(Encoding.UTF8.GetBytes("\n-" + refusal));
        }

        return Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>
    /// Gives the last build's result if it still holds, or null when a build is needed.
    /// </summary>
    private MyCardsResult? Current(string fingerprint)
    {
        string stamp = Path.Combine(outDir, STAMP), summary = Path.Combine(outDir, SUMMARY);
        try
        {
            if (!File.Exists(stamp) || File.ReadAllText(stamp) != fingerprint || !File.Exists(summary))
            {
                return null;
            }

            var last = JsonSerializer.Deserialize<Summary>(File.ReadAllBytes(summary));
            // Bundles are required only if the last build had cards, as an empty set has none.
            if (last is null || (last.Cards.Length > 0 && !langs.All(l => File.Exists(MyCardsProduct.Bundle(outDir, l)))))
            {
                return null;
            }

            // Each row is file name, then reason, as Build wrote it. Build replaces the zero time.
            return new MyCardsResult(last.Cards, last.Refused.Select(r => new PictureRefusal(r[0], r[1])).ToList(), false, TimeSpan.Zero);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            // An unreadable or damaged record counts as no record, which costs only a rebuild.
            return null;
        }
    }

    private static void Delete(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record Summary(string[] Cards, string[][] Refused);
}
