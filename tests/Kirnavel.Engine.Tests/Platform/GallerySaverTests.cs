/*
 * Saves pictures and videos into albums under a temporary folder and checks where they land, how
 * they are named and when they are refused. The saver takes its root, environment lookup, clock
 * and free-space probe as arguments, so each test replaces just the one it needs. A save answers
 * with a permission, and WaitForWrites is called before the folder is read.
 */
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Tests.Platform;

public sealed class GallerySaverTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kv-gallery-").FullName;

    /// <summary>
    /// HOME in the expected paths stands for the temporary home and is replaced before comparing.
    /// The rows cover no settings file, a file with both folders, a relative entry that falls back
    /// to the default, and a variable that wins over the file.
    /// </summary>
    [Theory]
    [InlineData(null, null, "HOME/Pictures", "HOME/Videos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\nXDG_VIDEOS_DIR=\"$HOME/Videos/Mine\"", null, "HOME/Bilder", "HOME/Videos/Mine")]
    [InlineData("# comment\nXDG_PICTURES_DIR=\"/srv/photos\"\nXDG_VIDEOS_DIR=relative-is-ignored", null, "/srv/photos", "HOME/Videos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/env/pictures", "/env/pictures", "HOME/Videos")]
    public void Albums_live_under_the_xdg_pictures_and_videos_folders(string? userDirs, string? picturesVariable, string pictures, string videos)
    {
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        if (userDirs != null)
        {
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
        }

        // Names missing from the table give null, so the lookup does not pick up the variables of
        // the machine running the test.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = picturesVariable };
        var saver = new GallerySaver(null, name => env.GetValueOrDefault(name));
        Assert.Equal(pictures.Replace("HOME", home), saver.PicturesDir);
        Assert.Equal(videos.Replace("HOME", home), saver.VideosDir);
    }

    [Fact]
    public void Saves_in_the_same_millisecond_never_share_a_name_even_from_two_savers()
    {
        // The frozen clock gives each save the same time stamp, which forces the names to collide.
        var moment = new DateTime(2026, 5, 4, 13, 2, 3, 456);
        var first = new GallerySaver(dir, now: () => moment);
        var second = new GallerySaver(dir, now: () => moment);
        var picture = new ScreenPicture(4, 2);
        // The first saver writes only pictures and the second only videos, so each series runs
        // plain, -2, -3.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(GalleryPermission.Granted, first.SaveImageToGallery(picture, "KIRNAVEL", "MY_KIRNAVEL_IMG_{0}.png"));
            Assert.Equal(GalleryPermission.Granted, second.SaveVideoToGallery(new byte[] { (byte)i }, "KIRNAVEL", "MY_KIRNAVEL_VID_{0}.mp4"));
        }

        first.WaitForWrites();
        var names = Directory.GetFiles(Path.Combine(dir, "KIRNAVEL")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[]
        {
            "MY_KIRNAVEL_IMG_20260504_130203_456-2.png", "MY_KIRNAVEL_IMG_20260504_130203_456-3.png", "MY_KIRNAVEL_IMG_20260504_130203_456.png",
            "MY_KIRNAVEL_VID_20260504_130203_456-2.mp4", "MY_KIRNAVEL_VID_20260504_130203_456-3.mp4", "MY_KIRNAVEL_VID_20260504_130203_456.mp4",
        }, names);
        // The third video holds the byte 2, which shows that it went to the -3 file and did not
        // overwrite an earlier one.
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(dir, "KIRNAVEL", "MY_KIRNAVEL_VID_20260504_130203_456-3.mp4")));
    }

    /// <summary>
    /// The rows are an extension that is refused, an album outside the root, a file name that
    /// leaves the album, and an album name already taken by a file.
    /// </summary>
    [Theory]
    [InlineData("KIRNAVEL", "MY_KIRNAVEL_IMG_{0}.bmp")]
    [InlineData("../elsewhere", "MY_KIRNAVEL_IMG_{0}.png")]
    [InlineData("KIRNAVEL", "../MY_KIRNAVEL_IMG_{0}.png")]
    [InlineData("blocked", "MY_KIRNAVEL_IMG_{0}.png")]
    public void What_cannot_be_saved_is_denied_with_a_log_line_and_leaves_nothing_behind(string album, string template)
    {
        File.WriteAllText(Path.Combine(dir, "blocked"), "a file where the album should be");
        using var log = new LogCapture();
        var saver = new GallerySaver(Path.Combine(dir, "root"));
        Directory.CreateDirectory(saver.PicturesDir);
        // The blocking file can only be put in place once the saver has told where its pictures
        // folder is and that folder exists.
        File.Move(Path.Combine(dir, "blocked"), Path.Combine(saver.PicturesDir, "blocked"));

        Assert.Equal(GalleryPermission.Denied, saver.SaveImageToGallery(new ScreenPicture(2, 2), album, template));
        Assert.Contains(log.Messages, m => m.StartsWith("Gallery:", StringComparison.Ordinal));
        // The search starts above the saver's root, so a file that escaped through ".." would be
        // found too. Folders are filtered out and may remain.
        Assert.Equal(new[] { "blocked" }, Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Where(File.Exists).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(1280, 720, 2_000_000L, 0, false)] // a 1280x720 picture can take up to about 3.2 MB
    [InlineData(1280, 720, 4_000_000L, 0, true)]
    [InlineData(0, 0, 999L, 1000, false)] // a 1000-byte video
    [InlineData(0, 0, 1000L + 64 * 1024, 1000, true)]
    public void A_disk_without_room_for_the_file_is_denied_at_once_and_leaves_nothing(int width, int height, long free, int videoBytes, bool granted)
    {
        using var log = new LogCapture();
        var saver = new GallerySaver(dir, freeBytes: _ => free);
        // A row with zero video bytes tests a picture; the video rows leave width and height
        // unused.
        var permission = videoBytes > 0
            ? saver.SaveVideoToGallery(new byte[videoBytes], "KIRNAVEL", "MY_KIRNAVEL_VID_{0}.mp4")
            : saver.SaveImageToGallery(new ScreenPicture(width, height), "KIRNAVEL", "MY_KIRNAVEL_IMG_{0}.png");
        saver.WaitForWrites();

        Assert.Equal(granted ? GalleryPermission.Granted : GalleryPermission.Denied, permission);
        // GetFiles throws on a missing folder, so the album folder must exist even after a denied
        // save.
        var left = Directory.GetFiles(Path.Combine(dir, "KIRNAVEL"));
        Assert.Equal(granted ? 1 : 0, left.Length);
        Assert.Equal(!granted, log.Messages.Any(m => m.Contains("the disk is full", StringComparison.Ordinal)));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
