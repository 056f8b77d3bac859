using System.Globalization;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Timing;
using StbImageWriteSharp;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// The desktop gallery: an album is a folder of that name under the user's pictures folder (images) or videos
/// folder (videos), found the XDG way, or both under one folder given by the user. "{0}" becomes the local time to
/// the millisecond, with a counter after it when that name is taken. Files are written beside their final name
/// under a hidden temporary name (".NAME.PID.ID.tmp") and renamed when complete, so the album never shows a
/// half-written file, and start-up removes those of runs that were killed. A finished video file is moved (or, from
/// another disk, copied) in the background, never read into memory.
/// Pictures are encoded on a worker once their temporary file exists (encoding a large PNG takes longer than a
/// frame); the permission answer comes from creating that file and from the album's disk having room for the
/// largest file the picture could encode to, so a full disk is denied at once rather than failing after a "granted".
/// </summary>
public sealed class GallerySaver : IGallerySaver
{
    /// <summary>How long <see cref="WaitForWrites"/> waits for the pictures still being written.</summary>
    public static readonly TimeSpan WRITE_WAIT = TimeSpan.FromSeconds(30);

    private static readonly object ClaimGate = new();

    private readonly Func<DateTime> now;
    private readonly Func<string, long> freeBytes;
    private readonly List<Task> writes = new();

    public GallerySaver(string? galleryDir = null, Func<string, string?>? getVariable = null, Func<DateTime>? now = null,
        Func<string, long>? freeBytes = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        this.now = now ?? (() => WallClock.Now);
        this.freeBytes = freeBytes ?? (dir => new DriveInfo(dir).AvailableFreeSpace);
        if (galleryDir != null)
        {
            PicturesDir = VideosDir = Path.GetFullPath(galleryDir);
        }
        else
        {
            var dirs = new XdgUserDirs(getVariable);
            PicturesDir = dirs.Find("XDG_PICTURES_DIR", "Pictures");
            VideosDir = dirs.Find("XDG_VIDEOS_DIR", "Videos");
        }
    }

    public string PicturesDir { get; }

    public string VideosDir { get; }

    /// <summary>The file written last, for the log and for tests.</summary>
    public string? LastSavedPath { get; private set; }

    public GalleryPermission SaveImageToGallery(ScreenPicture picture, string album, string fileNameTemplate)
    {
        string extension = Path.GetExtension(fileNameTemplate).ToLowerInvariant();
        if (extension is not (".png" or ".jpg" or ".jpeg"))
        {
            Log.Error($"Gallery: no picture encoding for '{fileNameTemplate}' (.png or .jpg).");
            return GalleryPermission.Denied;
        }

        // The caller destroys its picture when this returns; the worker keeps the pixels.
        var (rgb, width, height) = (picture.Rgb, picture.Width, picture.Height);
        return Save(PicturesDir, album, fileNameTemplate, LargestEncoding(width, height), inBackground: true, stream =>
        {
            var writer = new ImageWriter();
            if (extension == ".png")
            {
                writer.WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
            }
            else
            {
                writer.WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, 92);
            }
        });
    }

    public GalleryPermission SaveVideoToGallery(byte[] video, string album, string fileNameTemplate) =>
        Save(VideosDir, album, fileNameTemplate, video.Length, inBackground: false, stream => stream.Write(video));

    public GalleryWrite SaveVideoFileToGallery(string videoPath, string album, string fileNameTemplate)
    {
        if (!PathSegment.IsPlain(album) || !PathSegment.IsPlain(fileNameTemplate))
        {
            Log.Error($"Gallery: '{album}/{fileNameTemplate}' is not an album and a file name.");
            return GalleryWrite.Failed;
        }

        string albumDir = Path.Combine(VideosDir, album);
        string stamp = now().ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture);
        string temp = TempName(albumDir, fileNameTemplate, stamp);
        var write = GalleryWrite.Start(() => Complete(albumDir, fileNameTemplate, stamp, temp, () =>
        {
            Directory.CreateDirectory(albumDir);
            long length = new FileInfo(videoPath).Length;
            // On the same disk this is a rename; from another one it is a streamed copy that needs the room.
            if (!SameDisk(videoPath, albumDir) && FreeBytes(albumDir) < length)
            {
                Log.Error($"Gallery: could not save into {albumDir}: the disk is full ({FreeBytes(albumDir) / 1024} KB free, {length / 1024} KB needed).");
                return false;
            }

            File.Move(videoPath, temp);
            return true;
        }));
        lock (writes)
        {
            writes.RemoveAll(t => t.IsCompleted);
            writes.Add(write.Task);
        }

        return write;
    }

    /// <summary>Removes the temporary files that runs killed in the middle of a save left in both folders of the album.</summary>
    public void RemoveLeftovers(string album)
    {
        if (!PathSegment.IsPlain(album))
        {
            return;
        }

        foreach (var root in new[] { PicturesDir, VideosDir }.Distinct())
        {
            ProcessFiles.RemoveOrphans(Path.Combine(root, album), ".*.tmp", name => ProcessFiles.NumberAt(name, '.', -3), "unfinished gallery file");
        }
    }

    /// <summary>Waits until every picture handed over so far is in its album (or has failed).</summary>
    public void WaitForWrites()
    {
        Task[] pending;
        lock (writes)
        {
            pending = writes.ToArray();
        }

        // Bounded: a stuck disk must not keep the program from ending.
        if (!Task.WaitAll(pending, WRITE_WAIT))
        {
            Log.Warning($"Gallery: pictures still being written after {WRITE_WAIT.TotalSeconds:0} s; the program ends without them.");
        }
    }

    /// <summary>
    /// An upper bound of the encoded size: a filter byte a row, at most 9 bits a byte from the encoder's fixed
    /// codes, and room for the headers.
    /// </summary>
    private static long LargestEncoding(int width, int height) => ((long)width * 3 + 1) * height * 9 / 8 + 64 * 1024;

    private GalleryPermission Save(string root, string album, string template, long neededBytes, bool inBackground, Action<Stream> write)
    {
        if (!PathSegment.IsPlain(album) || !PathSegment.IsPlain(template))
        {
            Log.Error($"Gallery: '{album}/{template}' is not an album and a file name.");
            return GalleryPermission.Denied;
        }

        string albumDir = Path.Combine(root, album);
        string stamp = now().ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture);
        string temp = TempName(albumDir, template, stamp);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(albumDir);
            stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Gallery: could not save into {albumDir}: {ex.Message}");
            return GalleryPermission.Denied;
        }

        long free = FreeBytes(albumDir);
        if (free < neededBytes)
        {
            stream.Dispose();
            FileCleanup.TryDelete(temp);
            Log.Error($"Gallery: could not save into {albumDir}: the disk is full ({free / 1024} KB free, up to {neededBytes / 1024} KB needed).");
            return GalleryPermission.Denied;
        }

        if (!inBackground)
        {
            return Finish(stream, albumDir, template, stamp, temp, write) ? GalleryPermission.Granted : GalleryPermission.Denied;
        }

        lock (writes)
        {
            writes.RemoveAll(t => t.IsCompleted);
            writes.Add(Task.Run(() => Finish(stream, albumDir, template, stamp, temp, write)));
        }

        return GalleryPermission.Granted;
    }

    /// <summary>".NAME.PID.ID.tmp" beside the final name: hidden, and telling whose it is when a run left it.</summary>
    private static string TempName(string albumDir, string template, string stamp) =>
        Path.Combine(albumDir, $".{template.Replace("{0}", stamp)}.{ProcessFiles.Pid}.{Guid.NewGuid():N}.tmp");

    private static bool SameDisk(string file, string folder) => FileStatus.SameFileSystem(file, folder);

    /// <summary>Writes the temporary file to the end, then gives it its name; on any failure nothing is left.</summary>
    private bool Finish(FileStream stream, string albumDir, string template, string stamp, string temp, Action<Stream> write) =>
        Complete(albumDir, template, stamp, temp, () =>
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            return true;
        });

    /// <summary>Makes the temporary file whole with <paramref name="fill"/>, then gives it its name; on any failure nothing is left.</summary>
    private bool Complete(string albumDir, string template, string stamp, string temp, Func<bool> fill)
    {
        try
        {
            if (!fill())
            {
                return false;
            }

            string final = Claim(albumDir, template, stamp, temp);
            LastSavedPath = final;
            Log.Info($"Gallery: saved {final}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Gallery: could not save into {albumDir}: {ex.Message}");
            FileCleanup.TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Renames the finished file to the first free name: the stamp, then the stamp with -2, -3, ... Claims in this
    /// process take turns: where the file system has no hard links, a rename that must not overwrite is a test and
    /// a rename, and two saves of the same millisecond could both pass the test and one photo replace the other.
    /// </summary>
    private static string Claim(string albumDir, string template, string stamp, string temp)
    {
        lock (ClaimGate)
        {
            return ClaimFreeName(albumDir, template, stamp, temp);
        }
    }

    private static string ClaimFreeName(string albumDir, string template, string stamp, string temp)
    {
        for (int counter = 1; ; counter++)
        {
            string fill = counter == 1 ? stamp : $"{stamp}-{counter}";
            string final = Path.Combine(albumDir, template.Replace("{0}", fill));
            if (File.Exists(final) || Directory.Exists(final))
            {
                continue;
            }

            try
            {
                File.Move(temp, final, overwrite: false);
                return final;
            }
            catch (IOException) when (File.Exists(final) && File.Exists(temp))
            {
                // Another save took the name between the test and the rename: try the next one.
            }
        }
    }

    /// <summary>Free space for this album; unknown (a file system that does not say) counts as enough, and the write decides.</summary>
    private long FreeBytes(string albumDir)
    {
        try
        {
            return freeBytes(albumDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }
}
