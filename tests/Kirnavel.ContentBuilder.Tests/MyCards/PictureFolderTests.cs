/*
 * Reads a temporary folder of pictures and checks which files become cards, which are refused with
 * what wording, and how the cards are named. The refusal theory puts one good picture beside one
 * bad file, which Write creates according to its name, so each case also shows that a bad file
 * does not take the good card with it.
 */
using Kirnavel.ContentBuilder.MyCards;
using OpenCvSharp;

namespace Kirnavel.ContentBuilder.Tests.MyCards;

public sealed class PictureFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// Each row holds a file name and a fragment of the expected reason. Names without a case of
    /// their own in Write get a good drawing, so only the name can cause their refusal.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "notes.txt", "not a picture" },
        { "broken.png", "cannot be read" },
        { "tiny.png", "too small" },
        { "panorama.png", "too big" },
        { "huge.jpg", "file is too big" },
        { "a:b.png", "not a plain file name" },
        { "hello!.png", "signs other than" },
        { "tab\there.png", "not a plain file name" },
        { "a name that goes on and on far longer than any card name.png", "longer than" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_makes_no_card_is_left_out_with_its_reason(string file, string reason)
    {
        MyCardsPictures.DrawSun(temp.File("Sun.png"));
        Write(temp.File(file));

        var listing = PictureFolder.Read(temp.Path);

        Assert.Equal(new[] { "Sun" }, listing.Pictures.Select(p => p.CardName));
        var refusal = Assert.Single(listing.Refused);
        // The expected name goes through Shown because a raw name can hold a control character,
        // such as the tab in one row, and the message must hold none.
        Assert.Equal(PictureFolder.Shown(file), refusal.FileName);
        Assert.DoesNotContain(refusal.ToString(), char.IsControl);
        Assert.Contains(reason, refusal.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Names_in_any_script_are_cards_with_distinct_plain_target_names_and_hidden_files_are_ignored()
    {
        foreach (var name in new[] { "Ёжик.png", "Bär.png", "bar.png", ".thumbnail.png" })
        {
            MyCardsPictures.DrawSun(temp.File(name));
        }

        var listing = PictureFolder.Read(temp.Path);

        Assert.Empty(listing.Refused);
        Assert.Equal(new[] { "Bär", "bar", "Ёжик" }, listing.Pictures.Select(p => p.CardName));
        // Bär and bar both come down to mybar, so the second takes a number to stay distinct. Ёжик
        // gets the general name mycard3.
        Assert.Equal(new[] { "mybar", "mybar2", "mycard3" }, listing.Pictures.Select(p => p.TargetName));
    }

    [Fact]
    public void A_missing_folder_has_no_pictures()
    {
        var listing = PictureFolder.Read(temp.File("nowhere"));
        Assert.Empty(listing.Pictures);
        Assert.Empty(listing.Refused);
    }

    private static void Write(string path)
    {
        switch (Path.GetFileName(path))
        {
            case "notes.txt":
                File.WriteAllText(path, "a shopping list");
                break;
            case "broken.png":
                // The bytes begin like a PNG and then turn to junk, so the file looks right by
                // extension and start but cannot be decoded.
                File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 });
                break;
            case "tiny.png":
                using (var small = new Mat(100, 100, MatType.CV_8UC3, Scalar.All(255)))
                {
                    Cv2.ImWrite(path, small);
                }

                break;
            case "panorama.png":
                // Only the width passes the limit, by one pixel.
                using (var wide = new Mat(300, PictureFolder.MAX_SIDE + 1, MatType.CV_8UC3, Scalar.All(255)))
                {
                    Cv2.ImWrite(path, wide);
                }

                break;
            case "huge.jpg":
                using (var stream = File.Create(path))
                {
                    // Setting the length gives the size, one byte over the limit, without writing
                    // a picture. The expected reason therefore depends on size being judged before
                    // content.
                    stream.SetLength(PictureFolder.MAX_FILE_BYTES + 1);
                }

                break;
            default:
                MyCardsPictures.DrawFish(path);
                break;
        }
    }

    public void Dispose() => temp.Dispose();
}
