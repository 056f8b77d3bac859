/*
 * Drives the desktop program through scripts on a virtual display and checks the photos and videos
 * it leaves in the album. Each test appends its own steps to PlayTwoCards, which brings the app to
 * the camera screen with two cards found, and hands them to Run. Run saves the script, serves the
 * built products and starts the program with data and gallery folders below the test's own work
 * folder. The tests then look at the exit code, the log, the files and, through MediaProbe, the
 * streams of the video. The built content and the display are shared by the class, while the work
 * folder belongs to one test case.
 */
using Kirnavel.Desktop.Capture;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// Photos and videos from the real window: two cards in view, photos without the controls, a recording with the
/// narration's sound through ffmpeg, and the faults (album not writable, an encoder that dies, quitting mid-way).
/// A photo and a frame of the video land in the screenshots folder for a person to look at.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CaptureSessionTests : IClassFixture<ProductSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    // Canvas-free screen points (1280x720) of controls that are always shown on the camera screen.
    private static readonly (int X, int Y)[] ControlCentres = { (83, 73), (1196, 73), (640, 620) };

    /// <summary>
    /// Class fixture with the products that Run serves; it is built once, so tests must not change
    /// its folder.
    /// </summary>
    private readonly ProductSessionTests.Content content;
    private readonly WindowedSessionTests.Display display;
    /// <summary>
    /// The random name keeps the album, data and scripts of one case apart from the others, so file
    /// counts such as "exactly one video" hold.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-capture-" + Guid.NewGuid().ToString("N"));

    public CaptureSessionTests(ProductSessionTests.Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    private static string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");

    /// <summary>
    /// Lies in the gallery folder that Run passes by default, so it says nothing about a run given
    /// its own galleryDir.
    /// </summary>
    private string Album => Path.Combine(work, "gallery", "KIRNAVEL");

    /// <summary>
    /// The order matters: the product has to be downloaded before it can be played, and the cards
    /// and camera are placed only once the camera screen is up. Callers append their own steps and
    /// finish with "quit".
    /// </summary>
    private static readonly string[] PlayTwoCards =
    {
        "expect-screen HomeUI 20",
        "press Tile0/DownloadButton",
        "wait 4",
        "expect-fill Tile0/PlayButton 1 1 20",
        "press Tile0/PlayButton",
        "expect-screen CameraUI 10",
        "desk-card apple -6 0 0",
        "desk-card ball 6 0 0",
        "desk-camera 0 -22 26 40 0",
        "expect-found apple 8",
        "expect-found ball 8",
        "wait 1",
    };

    [Fact]
    public void Two_photos_in_one_second_and_five_seconds_of_video_with_the_narration_reach_the_albums()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        // The screenshot with the controls showing comes first and is the reference for the pixel
        // checks below. The two photo presses have no wait between them, so both photos can fall
        // in the same second and still need names of their own.
        var result = Run("session", null, PlayTwoCards.Concat(new[]
        {
            $"screenshot {Shot("capture-controls")}",
            "press PhotoButton",
            "press PhotoButton",
            "expect-file gallery/KIRNAVEL/MY_KIRNAVEL_IMG_*.png 2",
            "press PlayStoryButton",
            "press StartRecordButton",
            "wait 5",
            "press StopRecordButton",
            "expect-file gallery/KIRNAVEL/MY_KIRNAVEL_VID_*.mp4 30",
            "wait 0.3",
            "quit",
        }));
        Assert.True(result.ExitCode == 0, result.Error + result.Output);

        var photos = Directory.GetFiles(Album, "MY_KIRNAVEL_IMG_*.png").Order().ToArray();
        Assert.Equal(2, photos.Length);
        // Equal bytes would mean that one picture was saved twice.
        Assert.NotEqual(File.ReadAllBytes(photos[0]), File.ReadAllBytes(photos[1]));
        var withControls = Texture2D.FromPng("controls", File.ReadAllBytes(Shot("capture-controls")));
        foreach (var path in photos)
        {
            var photo = Texture2D.FromPng("photo", File.ReadAllBytes(path));
            Assert.Equal((1280, 720), (photo.Width, photo.Height));
            Assert.True(ScreenshotPixels.Red(photo) > 2000, $"{path}: the red letter is not in the photo.");
            foreach (var (x, y) in ControlCentres)
            {
                // The photo must differ clearly from the reference at each control's centre, which
                // shows that the controls were hidden while it was taken.
                Assert.True(Distance(photo, withControls, x, y) > 60, $"{path}: the control at ({x}, {y}) is in the photo.");
            }
        }

        File.Copy(photos[0], Shot("capture-photo"), overwrite: true);
        Assert.Contains("Permission result: Granted", result.Output);

        var video = Assert.Single(Directory.GetFiles(Album, "MY_KIRNAVEL_VID_*.mp4"));
        var streams = MediaProbe.Streams(video);
        var picture = Assert.Single(streams, s => s.Codec == "h264");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var sound = Assert.Single(streams, s => s.Codec == "aac");
        // The script waits five seconds between start and stop; the range leaves room for delays
        // at both ends.
        Assert.InRange(sound.Duration, 4.5, 6.5);
        double level = MediaProbe.MeanVolume(video);
        // A sound track can exist and still be silent, so its mean level is checked as well as its
        // presence.
        Assert.True(level > -45, $"the video's sound is silent ({level} dB)");
        // 2.5 seconds is about the middle of the recording, well away from its first and last
        // frames.
        MediaProbe.Frame(video, 2.5, Shot("capture-video-frame"));
        var frame = Texture2D.FromPng("frame", File.ReadAllBytes(Shot("capture-video-frame")));
        Assert.True(ScreenshotPixels.Red(frame) > 2000, "the red letter is not in the video.");
        // The opposite of the photo check: at the first control's centre the video has to look
        // like the reference, because a recording keeps the interface.
        Assert.True(Distance(frame, withControls, 83, 73) < 40, "the video should show the interface as the user sees it.");
        Assert.Matches(@"Recording ended: \d+ frames written", result.Output);
        // Matches names that begin with a dot, so no hidden file may remain beside the finished
        // photos and video.
        Assert.Empty(Directory.GetFiles(Album, ".*"));
    }

    [Fact]
    public void An_unwritable_album_and_an_encoder_that_dies_are_logged_leave_no_file_and_the_controls_come_back()
    {
        var fakeBin = Path.Combine(work, "bin");
        Directory.CreateDirectory(fakeBin);
        // This program comes first on the PATH given to the app. It answers the encoder query
        // properly, so recording is offered, and then fails as soon as a recording starts.
        FakeFfmpeg(fakeBin, "echo 'stream broken' >&2; exit 1");
        var blocked = Path.Combine(work, "not-a-folder");
        // A plain file stands where the gallery folder should be. No folder can be created below a
        // file, whatever rights the user has, so saving fails even when the tests run as root.
        File.WriteAllText(blocked, "a file where the gallery should be");
        var result = Run("faults", fakeBin + ":" + Environment.GetEnvironmentVariable("PATH"), PlayTwoCards.Concat(new[]
        {
            "press PhotoButton",
            "wait 0.3",
            "press StartRecordButton",
            "wait 4",
            "press StartRecordButton", // shown and pressable again: the failure brought the controls back
            "wait 3",
            "press PhotoButton",
            "quit",
        }), galleryDir: blocked, expectedErrors: new[] { "Gallery: could not save", "The recording failed" });

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        var log = result.Output + result.Error;
        Assert.Contains("Permission result: Denied", log);
        Assert.Contains("Gallery: could not save", log);
        Assert.Contains("Video Recording Failed with message [", log);
        Assert.Contains("No video is kept", log);
        // Splitting gives one part more than there are matches, so three parts mean two starts.
        // The second start shows that the record button worked again after the first failure.
        Assert.Equal(2, log.Split("Video Recording Started").Length - 1);
        Assert.True(File.Exists(blocked));
        var recordings = Path.Combine(work, "data", "recordings");
        // Passes when the recordings folder was never made as well as when it is empty.
        Assert.False(Directory.Exists(recordings) && Directory.EnumerateFiles(recordings).Any(), "a partial recording was left behind");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // stopped, but quit before the file is finished and copied
    public void Quitting_while_recording_finishes_a_playable_video_in_the_album(bool stopFirst)
    {
        // With stopFirst, "quit" follows the stop at once, so the program leaves while the file is
        // still being finished. Otherwise quitting has to end the recording itself.
        var result = Run("quit", null, PlayTwoCards.Concat(new[]
        {
            "press StartRecordButton",
            "wait 2.5",
        }).Concat(stopFirst ? new[] { "press StopRecordButton" } : Array.Empty<string>()).Append("quit"));
        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.Contains("Quitting while recording", result.Output);
        var video = Assert.Single(Directory.GetFiles(Album, "MY_KIRNAVEL_VID_*.mp4"));
        var streams = MediaProbe.Streams(video);
        // About 2.5 seconds were recorded; a much shorter stream would mean that frames were lost
        // on quitting.
        Assert.InRange(Assert.Single(streams, s => s.Codec == "h264").Duration, 2.0, 4.0);
        Assert.Single(streams, s => s.Codec == "aac");
    }

    [Fact]
    public void With_a_temporary_folder_path_too_long_for_a_socket_a_recording_still_reaches_the_album()
    {
        // A Unix socket path on Linux holds at most 108 bytes. The work folder's name and these
        // two folders come to more than 130 characters even without the temporary root, so a
        // socket placed below them cannot be bound by its full path.
        var temp = Path.Combine(work, "a-temporary-folder-whose-path-is-longer-than-a-unix-socket-may-be-named", "and-deeper-still");
        Directory.CreateDirectory(temp);
        // TMPDIR is set for the started program only, and it moves that program's temporary folder
        // to the long path.
        var result = Run("long-temp", null, PlayTwoCards.Concat(new[]
        {
            "press StartRecordButton",
            "wait 2",
            "press StopRecordButton",
            "expect-file gallery/KIRNAVEL/MY_KIRNAVEL_VID_*.mp4 30",
            "quit",
        }), environment: new Dictionary<string, string> { ["TMPDIR"] = temp });

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.DoesNotContain("could not start", result.Output + result.Error);
        Assert.Single(Directory.GetFiles(Album, "MY_KIRNAVEL_VID_*.mp4"));
    }

    [Theory]
    [InlineData("TERM")] // a logout or a service manager
    [InlineData("HUP")] // the terminal closed
    public void A_signal_while_recording_quits_as_the_app_does_and_the_video_is_saved(string signal)
    {
        var log = Path.Combine(work, "data", "kirnavel.log");
        // The 60-second wait keeps the recording running, so it is the signal and not the script
        // that ends it. The callback gets the program's process id while it runs.
        var result = Run("signal", null, PlayTwoCards.Concat(new[] { "press StartRecordButton", "wait 60", "quit" }), during: pid =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Polls the log until the recording has begun. If that never happens the loop ends
            // after 90 seconds and the signal is sent anyway, so the test fails in its assertions
            // and does not hang.
            while (clock.Elapsed < TimeSpan.FromSeconds(90) && !(File.Exists(log) && ReadShared(log).Contains("Video Recording Started", StringComparison.Ordinal)))
            {
                Thread.Sleep(100);
            }

            // Lets some video build up before the signal; the length expected below, 1.5 to 6
            // seconds, is set around this pause.
            Thread.Sleep(2500);
            // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
            // sends the signal under test.
            using var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
            kill.WaitForExit();
        });

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.Contains($"SIG{signal} received: quitting.", result.Output + result.Error);
        Assert.Contains("Quitting while recording", result.Output);
        var video = Assert.Single(Directory.GetFiles(Album, "MY_KIRNAVEL_VID_*.mp4"));
        Assert.InRange(Assert.Single(MediaProbe.Streams(video), s => s.Codec == "h264").Duration, 1.5, 6.0);
    }

    /// <summary>
    /// Reads the log while the program still has it open. Sharing for reading and writing accepts
    /// that writer, and the text may end in the middle of a line.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Both libx264 and aac are needed: no program, a list without aac and a list without libx264
    /// each turn recording off.
    /// </summary>
    [Theory]
    [InlineData("missing", false)]
    [InlineData(" V....D libx264   H.264\n A..... aac   AAC", true)]
    [InlineData(" V....D libx264   H.264\n A..... libopus   Opus", false)]
    [InlineData(" V....D mpeg4   MPEG-4\n A..... aac   AAC", false)]
    public void Recording_is_available_exactly_when_ffmpeg_has_both_encoders(string encoders, bool available)
    {
        var bin = Path.Combine(work, "tool");
        Directory.CreateDirectory(bin);
        string program = Path.Combine(bin, "ffmpeg");
        if (encoders != "missing")
        {
            // The script prints the list whatever its arguments are. Replacing a line break with a
            // closing and an opening quote makes each line a separate argument, which printf puts
            // on its own line.
            File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"{encoders.Replace("\n", "\" \"")}\"\n");
            // A newly written file is not executable, so the right to run it has to be added.
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var tool = FfmpegTool.Find(program);
        Assert.Equal(available, tool.CanRecord);
        // A reason is given exactly when recording is unavailable.
        Assert.Equal(available, tool.Why.Length == 0);
    }

    /// <summary>An ffmpeg that lists the encoders but fails to record.</summary>
    private static void FakeFfmpeg(string dir, string recordBody)
    {
        // The encoder list is printed only when the second argument is -encoders; any other call
        // falls through to recordBody.
        var path = Path.Combine(dir, "ffmpeg");
        File.WriteAllText(path, "#!/bin/sh\nif [ \"$2\" = \"-encoders\" ]; then\n echo ' V....D libx264   H.264'\n echo ' A..... aac   AAC'\n exit 0\nfi\n" + recordBody + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Straight-line distance between two pixels' red, green and blue, with alpha left out; 0 means
    /// the same colour. Pixels are four values each, row by row, so (83, 73) in a 1280-wide picture
    /// starts at (73 * 1280 + 83) * 4 = 374092. Each picture uses its own width, and the point must
    /// lie inside both.
    /// </summary>
    private static double Distance(Texture2D a, Texture2D b, int x, int y)
    {
        int i = (y * a.Width + x) * 4;
        int j = (y * b.Width + x) * 4;
        double d = 0;
        for (int c = 0; c < 3; c++)
        {
            d += Math.Pow(a.Pixels[i + c] - b.Pixels[j + c], 2);
        }

        return Math.Sqrt(d);
    }

    /// <summary>
    /// Writes the steps to a script named after the run, starts the program on the shared display
    /// and returns its exit code and output. A given path replaces PATH in the environment, also in
    /// a dictionary the caller passed in.
    /// </summary>
    private DesktopProcess.Result Run(string name, string? path, IEnumerable<string> steps, string? galleryDir = null,
        IReadOnlyList<string>? expectedErrors = null, Dictionary<string, string>? environment = null, Action<int>? during = null)
    {
        environment ??= new Dictionary<string, string>();
        if (path != null)
        {
            environment["PATH"] = path;
        }

        // Disposed only after DesktopProcess.Run has returned, so the catalogue can be reached for
        // the whole session.
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        var script = Path.Combine(work, name + ".txt");
        File.WriteAllLines(script, steps);
        // The program's own limit of 100 seconds is shorter than the 150 seconds allowed to the
        // process, so a stuck script can end by itself before the outer limit is reached.
        return DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--gallery-dir", galleryDir ?? Path.Combine(work, "gallery"),
            "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", "1280x720", "--script", script, "--exit-after", "100",
        }, display.X.Display, TimeSpan.FromSeconds(150), environment, expectedErrors, during);
    }

    public void Dispose()
    {
        try
        {
            // A folder that is already gone or still in use raises an IOException, which is
            // ignored so that cleaning up does not fail a test. Other exceptions still come
            // through.
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
