/*
 * Checks the limits a content bundle is held to: totals of pixels, sound samples and unpacked
 * bytes when it opens, and the claims of a single picture or sound when that one is decoded. The
 * tests build archives in memory with HostileBundle or ContentBundleWriter, open them through
 * ContentBundle.FromBytes and read the reason for a refusal from LogCapture. Two of them also
 * count allocated bytes around the call, to show that the refusal comes before the memory is
 * taken.
 */
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.TestSupport.Hostile;
using static Kirnavel.Engine.Tests.Content.ContentFixtures;

namespace Kirnavel.Engine.Tests.Content;

public class BundleBudgetTests
{
    /// <summary>
    /// Built on first use and shared. One such picture has 8192 × 8192 = 67108864 pixels, exactly
    /// the default budget of a whole bundle.
    /// </summary>
    private static readonly Lazy<byte[]> LargestPicture = new(() => HostileBundle.BlankPng(8192));

    [Fact]
    public void A_small_bundle_of_twelve_largest_pictures_is_refused_by_name_before_anything_is_decoded()
    {
        var bytes = new HostileBundle().AddTextures(12, LargestPicture.Value).ToBytes("twelve");
        Assert.True(bytes.Length < 5_000_000, $"the bundle is {bytes.Length} bytes");
        using var log = new LogCapture();

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // archive is built before the count starts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = ContentBundle.FromBytes(bytes, "twelve.bundle", Registry());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(bundle);
        Assert.True(log.Contains("Content bundle 'twelve.bundle' failed to open: its textures come to 805306368 pixels, more than the 67108864"));
        // The bound is 16 MiB; a single one of these pictures decoded at four bytes a pixel would
        // take 256 MiB.
        Assert.True(allocated < 16L << 20, $"opening allocated {allocated} bytes");
    }

    [Fact]
    public void One_picture_of_the_largest_size_fits_the_budget_and_decodes()
    {
        var bundle = ContentBundle.FromBytes(new HostileBundle().AddTextures(1, LargestPicture.Value).ToBytes(), "one", Registry())!;
        // Equal to the limit still opens: only a larger total is refused.
        Assert.Equal(8192L * 8192, bundle.Budget.Pixels);
        Assert.Equal(8192, bundle.LoadAsset<Texture2D>("texture0")!.Width);
    }

    /// <summary>
    /// One picture (4096 pixels against 4196) or one sound (800 samples against 1000) would fit; it
    /// is the sum of two, 8192 or 1600, that goes over.
    /// </summary>
    public static TheoryData<string, ContentLimits, string> OverBudget => new()
    {
        { "pictures", ContentLimits.Default with { MaxBundlePixels = 64 * 64 + 100 }, "its textures come to 8192 pixels" },
        { "sounds", ContentLimits.Default with { MaxBundleAudioSamples = 1000 }, "its sounds come to 1600 samples" },
        { "bytes", ContentLimits.Default with { MaxBundleUnpackedBytes = 2000 }, "its entries unpack to more than the 2000 bytes" },
    };

    [Theory]
    [MemberData(nameof(OverBudget))]
    public void A_bundle_over_any_figure_of_its_budget_does_not_open(string what, ContentLimits limits, string message)
    {
        var writer = new ContentBundleWriter("over-" + what, Registry());
        writer.AddTexture(new Texture2D("a", 64, 64));
        writer.AddTexture(new Texture2D("b", 64, 64));
        writer.AddAudio(new AudioClip("one", new float[800], 1, 8000));
        writer.AddAudio(new AudioClip("two", new float[800], 1, 8000));
        using var log = new LogCapture();

        // Opening the same content under the default limits first shows that the tightened figure
        // alone causes the refusal.
        Assert.NotNull(ContentBundle.FromBytes(writer.ToBytes(), what, Registry()));
        Assert.Null(ContentBundle.FromBytes(writer.ToBytes(), what, Registry(), limits));
        Assert.True(log.Contains(message), string.Join("\n", log.Messages));
    }

    [Fact]
    public void A_picture_whose_header_claims_more_than_its_data_could_hold_fails_without_the_allocation()
    {
        var png = HostileBundle.BlankPng(16);
        // Width and height in the image header become 8192 while the compressed rows stay those of 16 × 16.
        png[18] = png[22] = 0x20;
        png[19] = png[23] = 0x00;
        // The claimed size just meets the default pixel budget, so the bundle opens and the
        // refusal has to come from LoadAsset.
        var bundle = ContentBundle.FromBytes(new HostileBundle().AddTextures(1, png).ToBytes(), "claims", Registry())!;
        using var log = new LogCapture();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset("texture0"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1L << 20);
        Assert.True(log.Contains("8192x8192 cannot come from"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void A_sound_that_holds_more_samples_than_its_header_declares_is_refused()
    {
        var wav = WavWriter.Write(new float[4000], 1, 8000);
        var bundle = ContentBundle.FromBytes(new HostileBundle().Add("s", "audio", "audio/s.wav", wav).ToBytes(), "s", Registry())!;
        Assert.Equal(4000, bundle.Budget.Samples);
        Assert.NotNull(bundle.LoadAsset<AudioClip>("s"));

        // The cap is one sample below what the data holds, the smallest excess there can be.
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode("s", wav, maxSamples: 3999));
    }
}
