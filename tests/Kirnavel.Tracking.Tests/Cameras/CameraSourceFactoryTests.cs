/*
 * Checks how CameraSourceFactory.Create turns a setting's text into a camera source, and how
 * picture folders and videos play back. Valid text yields a source whose frames and intrinsics are
 * examined; bad text must end in a CameraSourceException. The footage is made on the spot in a
 * temporary folder, in flat greys, so a frame's mean tells which picture it came from.
 */
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Cameras;

public sealed class CameraSourceFactoryTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("virtual")]
    public void The_default_is_the_virtual_desk(string? value)
    {
        using var source = CameraSourceFactory.Create(value);
        Assert.IsType<VirtualDeskSource>(source);
        using var frame = source.Read(0);
        Assert.NotNull(frame);
        Assert.Equal((640, 480), (frame.Pixels.Cols, frame.Pixels.Rows));
        Assert.Equal(source.Intrinsics, frame.Intrinsics);
    }

    /// <summary>
    /// One value for each way to go wrong: no number, not a number, a negative number, an empty
    /// path, an unknown kind and a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("webcam")]
    [InlineData("webcam:x")]
    [InlineData("webcam:-1")]
    [InlineData("file:")]
    [InlineData("camera2")]
    [InlineData("file:/no/such/footage.mp4")]
    public void Bad_values_are_refused_with_a_message(string value)
    {
        var ex = Assert.Throws<CameraSourceException>(() => CameraSourceFactory.Create(value));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void A_missing_webcam_is_reported_in_the_log_and_as_an_error()
    {
        // The capture must exist before Create runs, since it records only lines written during
        // its life. The test counts on the machine having no camera 63.
        using var log = new LogCapture();
        var ex = Assert.Throws<CameraSourceException>(() => CameraSourceFactory.Create("webcam:63"));
        Assert.Contains("webcam:63", ex.Message);
        Assert.True(log.Contains("No camera at /dev/video63"));
    }

    [Fact]
    public void A_folder_of_pictures_loops_in_name_order()
    {
        using var folder = new TempFolder();
        for (int i = 0; i < 3; i++)
        {
            using var picture = new Mat(120, 160, MatType.CV_8UC3, Scalar.All(i * 100));
            // PNG is lossless, so the means 0, 100 and 200 can be compared exactly below.
            Cv2.ImWrite(folder.File($"{i}.png"), picture);
        }

        using var source = CameraSourceFactory.Create("file:" + folder.Path, intrinsics: new CameraIntrinsics(100, 100, 80, 60, 160, 120));
        var greys = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            using var frame = source.Read(i);
            Assert.NotNull(frame);
            greys.Add(frame.Pixels.Mean().Val0);
        }

        // Five reads of three pictures show the wrap back to the first.
        Assert.Equal(new double[] { 0, 100, 200, 0, 100 }, greys);
        Assert.Equal(100, source.Intrinsics.Fx);
    }

    [Fact]
    public void A_video_file_is_read_and_looped()
    {
        using var folder = new TempFolder();
        var path = folder.File("clip.mp4");
        // The block closes the writer, and so completes the file, before FileSource opens it.
        using (var writer = new VideoWriter(path, FourCC.MP4V, 30, new Size(160, 120)))
        {
            Assert.True(writer.IsOpened());
            for (int i = 0; i < 4; i++)
            {
                using var picture = new Mat(120, 160, MatType.CV_8UC3, Scalar.All(i * 60));
                writer.Write(picture);
            }
        }

        using var source = new FileSource(path);
        var greys = Enumerable.Range(0, 6).Select(i =>
        {
            using var frame = source.Read(i);
            Assert.NotNull(frame);
            // Video compression shifts the greys a little. Frames are 60 apart, so dividing and
            // rounding still gives the frame's index: a mean of 118 counts as 2.
            return Math.Round(frame.Pixels.Mean().Val0 / 60);
        }).ToList();

        Assert.Equal(new double[] { 0, 1, 2, 3, 0, 1 }, greys);
        // With no intrinsics passed in, they come from the frame size and a field of view of 60.
        Assert.Equal(CameraIntrinsics.FromFieldOfView(160, 120, 60), source.Intrinsics);
    }
}
