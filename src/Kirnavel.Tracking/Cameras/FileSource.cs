/*
 * Plays recorded material through the camera interface. The constructor settles on one of two
 * modes: video is set for a file and stays null for a folder, and both Read and FrameCount branch
 * on that. Read rents a Mat from the pool, has the mode's helper fill it, and passes it on inside
 * a CameraFrame. Both helpers advance the shared position next and start over at the end.
 */
using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// Frames from a video file or a folder of pictures (sorted by name), looped. Intrinsics come from the caller
/// or from a default field of view.
/// </summary>
public sealed class FileSource : ICameraSource
{
    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg", ".bmp" };
    private readonly string[] pictures = Array.Empty<string>();
    private readonly VideoCapture? video;
    private readonly CameraIntrinsics? given;
    private readonly double fieldOfView;
    private readonly CameraFramePool pool = new();
    private int next;

    public FileSource(string path, CameraIntrinsics? intrinsics = null, double horizontalFovDegrees = 60)
    {
        Path = System.IO.Path.GetFullPath(path);
        given = intrinsics;
        fieldOfView = horizontalFovDegrees;
        Size size;
        if (Directory.Exists(Path))
        {
            // Ordinal order compares character codes, so 10.png comes before 2.png; numbered
            // pictures need leading zeros to play in sequence.
            pictures = Directory.GetFiles(Path)
                .Where(f => PictureExtensions.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant()))
                .OrderBy(f => f, StringComparer.Ordinal).ToArray();
            if (pictures.Length == 0)
            {
                throw new CameraSourceException($"The folder '{Path}' holds no pictures (.png, .jpg, .bmp).");
            }

            // Only the first picture is decoded here, to get the starting frame size; a later
            // unreadable one makes its Read return null instead of throwing.
            using var first = Cv2.ImRead(pictures[0]);
            if (first.Empty())
            {
                throw new CameraSourceException($"'{pictures[0]}' is not a readable picture.");
            }

            size = first.Size();
        }
        else if (File.Exists(Path))
        {
            video = new VideoCapture(Path);
            if (!video.IsOpened())
            {
                video.Dispose();
                throw new CameraSourceException($"'{Path}' is not a video this build can read.");
            }

            size = new Size(video.FrameWidth, video.FrameHeight);
        }
        else
        {
            throw new CameraSourceException($"'{Path}' is neither a video file nor a folder of pictures.");
        }

        FrameSize = size;
        // The caller's intrinsics may belong to another resolution, so they are scaled to the size
        // found here.
        Intrinsics = given?.ScaledTo(size.Width, size.Height) ?? CameraIntrinsics.FromFieldOfView(size.Width, size.Height, fieldOfView);
    }

    public string Path { get; }

    public Size FrameSize { get; private set; }

    public string Description => Path;

    public CameraIntrinsics Intrinsics { get; private set; }

    /// <summary>Index of the frame the next read returns (within one loop).</summary>
    public int NextFrameIndex => next;

    /// <summary>Frames in one loop (for a video, as the container reports it).</summary>
    public int FrameCount => video != null ? video.FrameCount : pictures.Length;

    public CameraFrame? Read(double time)
    {
        var frame = pool.Rent();
        bool ok = video != null ? ReadVideo(frame) : ReadPicture(frame);
        if (!ok)
        {
            // On failure no CameraFrame is made to carry the Mat, so it goes back to the pool
            // here.
            pool.Return(frame);
            return null;
        }

        if (frame.Size() != FrameSize)
        {
            // Pictures of another size keep the same camera, scaled.
            FrameSize = frame.Size();
            Intrinsics = Intrinsics.ScaledTo(FrameSize.Width, FrameSize.Height);
        }

        return new CameraFrame(frame, Intrinsics, time, pool: pool);
    }

    public bool SetFocusMode(FocusMode mode) => true;

    public void Dispose()
    {
        video?.Dispose();
        pool.Dispose();
    }

    private bool ReadPicture(Mat frame)
    {
        using var picture = Cv2.ImRead(pictures[next]);
        // Advancing before the check means an unreadable picture costs one null read and is not
        // tried again until the next loop. With three pictures next runs 0, 1, 2, 0.
        next = (next + 1) % pictures.Length;
        if (picture.Empty())
        {
            return false;
        }

        picture.CopyTo(frame);
        return true;
    }

    private bool ReadVideo(Mat frame)
    {
        if (video!.Read(frame) && !frame.Empty())
        {
            next++;
            return true;
        }

        // The end: start over.
        video.Set(VideoCaptureProperties.PosFrames, 0);
        // Keeps the index in step with the seek; the first frame read after it brings next to 1.
        // If that read fails too, next stays 0 and Read returns null.
        next = 0;
        if (video.Read(frame) && !frame.Empty())
        {
            next++;
            return true;
        }

        return false;
    }
}
