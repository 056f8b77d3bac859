/*
 * Saves video files through GallerySaver on real folders and small separate disks, then checks the
 * album, the source file and the log. The tests cover a move of a huge file, a copy between disks,
 * a full disk and the start-up removal of unfinished files. Save starts the work and waits for it,
 * so the assertions see the finished state.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Kirnavel.Engine.Platform;
using Kirnavel.TestSupport.Hostile;

namespace Kirnavel.Engine.Tests.Platform;

/// <summary>Finished videos of any length reach the album without being read into memory, or leave nothing there.</summary>
public sealed class GalleryVideoFileTests : IDisposable
{
    private const string TEMPLATE = "MY_KIRNAVEL_VID_{0}.mp4";

    private readonly string dir = Directory.CreateTempSubdirectory("kv-gallery-video-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static bool Save(GallerySaver saver, string video)
    {
        // Saved is read only after the task has ended; the time limit turns a hung save into a
        // failed test.
        var write = saver.SaveVideoFileToGallery(video, "KIRNAVEL", TEMPLATE);
        Assert.True(write.Task.Wait(TimeSpan.FromSeconds(60)), "the save did not end");
        return write.Saved;
    }

    [Fact]
    public void A_recording_past_two_gigabytes_moves_into_the_album_whole()
    {
        var video = Path.Combine(dir, "recording-1.mp4");
        using (var file = File.Create(video))
        {
            // The L suffix matters: 3 << 30 overflows int and turns negative, while as a long it
            // is 3,221,225,472.
            file.SetLength(3L << 30); // sparse: 3 GiB on paper, nothing on the disk
        }

        var saver = new GallerySaver(Path.Combine(dir, "gallery"));

        // Past the largest array .NET can hold: read into memory it could not be saved at all.
        Assert.True(Save(saver, video));

        Assert.Equal(3L << 30, new FileInfo(saver.LastSavedPath!).Length);
        Assert.False(File.Exists(video));
        // The pattern picks names that start with a dot, the form the temporary files take.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "gallery", "KIRNAVEL"), ".*"));
    }

    [Fact]
    public void From_another_disk_a_video_is_copied_as_a_stream_byte_for_byte()
    {
        using var disk = new SmallDisk(kilobytes: 40 * 1024);
        var video = Path.Combine(disk.Path, "recording-1.mp4");
        // 24 MiB fits on the 40 MiB disk, and random bytes make a repeated or misplaced block
        // change the hash.
        var content = RandomNumberGenerator.GetBytes(24 << 20);
        File.WriteAllBytes(video, content);
        var saver = new GallerySaver(Path.Combine(dir, "gallery"));

        Assert.True(Save(saver, video));

        Assert.Equal(SHA256.HashData(content), SHA256.HashData(File.ReadAllBytes(saver.LastSavedPath!)));
    }

    [Fact]
    public void A_video_that_does_not_fit_on_the_albums_disk_is_refused_and_leaves_nothing_there()
    {
        using var disk = new SmallDisk(kilobytes: 1024);
        var video = Path.Combine(dir, "recording-1.mp4");
        File.WriteAllBytes(video, new byte[4 << 20]);
        var saver = new GallerySaver(disk.Path);
        using var log = new LogCapture();

        Assert.False(Save(saver, video));

        Assert.True(log.Contains("the disk is full"), string.Join("\n", log.Messages));
        Assert.True(File.Exists(video)); // still there for another try
        // Without a pattern the listing includes dot files too, so a partial temporary file would
        // fail this.
        Assert.Empty(Directory.GetFiles(Path.Combine(disk.Path, "KIRNAVEL")));
    }

    [Fact]
    public void Start_up_removes_the_half_files_of_a_run_killed_while_copying_and_nothing_else()
    {
        var album = Path.Combine(dir, "gallery", "KIRNAVEL");
        Directory.CreateDirectory(album);
        // A run killed in the middle of writing its temporary file, as the saver names them.
        var killed = Process.Start("sh", new[]
        {
            "-c", $"head -c 300000 /dev/zero > \"{album}/.MY_KIRNAVEL_VID_20270103_101010_000.mp4.$$.0123456789abcdef0123456789abcdef.tmp\"; kill -9 $$",
        })!;
        // The shell puts its own process id in the file name through $$, so it must have ended
        // before the clean-up for that id to belong to a dead run.
        killed.WaitForExit();
        // Same form of name, but with the id of this live process, so the clean-up has to leave it
        // alone.
        var ours = Path.Combine(album, $".MY_KIRNAVEL_VID_20270103_101011_000.mp4.{Environment.ProcessId}.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(ours, "being written by this run");
        File.WriteAllText(Path.Combine(album, "MY_KIRNAVEL_VID_20270103_101009_000.mp4"), "a saved video");
        using var log = new LogCapture();

        new GallerySaver(Path.Combine(dir, "gallery")).RemoveLeftovers("KIRNAVEL");

        Assert.Equal(new[] { ours, Path.Combine(album, "MY_KIRNAVEL_VID_20270103_101009_000.mp4") }, Directory.GetFiles(album).Order());
        Assert.True(log.Contains("Removed the unfinished gallery file"), string.Join("\n", log.Messages));
    }
}
