using System.Diagnostics;
using Kirnavel.Desktop.Capture;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Desktop.Tests;

/// <summary>The screen recorder against a stand-in encoder that hangs, and what killed runs leave behind.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RecorderFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kv-recorder-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>An ffmpeg that lists both encoders, then takes nothing, writes nothing and never ends, with a child of its own.</summary>
    private FfmpegTool HangingEncoder()
    {
        var path = Path.Combine(dir, "ffmpeg");
        // Asked for "-encoders" as its second argument, the script lists libx264 and aac and ends,
        // so that the tool counts as able to record. Any other call saves its own id ($$), starts
        // a long sleep, saves that id ($!) and waits. The sleep is there to show whether the
        // children are killed too.
        File.WriteAllText(path, "#!/bin/sh\nif [ \"$2\" = \"-encoders\" ]; then\n echo ' V....D libx264   H.264'\n echo ' A..... aac   AAC'\n exit 0\nfi\n" +
                                $"echo $$ > {dir}/encoder.pid\nsleep 600 &\necho $! > {dir}/child.pid\nwait\n");
        // A file written as text has no execute permission, and without it the script could not be
        // started.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var tool = FfmpegTool.Find(path);
        Assert.True(tool.CanRecord, tool.Why);
        return tool;
    }

    private int[] EncoderPids()
    {
        var files = new[] { Path.Combine(dir, "encoder.pid"), Path.Combine(dir, "child.pid") };
        var clock = Stopwatch.StartNew();
        // The shell creates each file before echo fills it, so existing is not enough: the content
        // must be there too. If 20 seconds pass without it, the reading or parsing below throws
        // and fails the test.
        while (!files.All(f => File.Exists(f) && File.ReadAllText(f).Trim().Length > 0) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(20);
        }

        return files.Select(f => int.Parse(File.ReadAllText(f).Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Whether the process still runs a moment after it was killed (a killed process takes that long to go).</summary>
    private static bool Alive(int pid)
    {
        var stat = $"/proc/{pid}/stat";
        var clock = Stopwatch.StartNew();
        // A killed process stays in /proc as a zombie until its parent collects it. Its stat line
        // then reads like "123 (sleep) Z 1", so the state after the bracket counts as gone.
        while (File.Exists(stat) && !ReadOrEmpty(stat).Contains(") Z ", StringComparison.Ordinal))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(3))
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            // The process can vanish between the existence check and the read. Empty text holds no
            // zombie mark, so Alive goes round once more and finds the file missing.
            return "";
        }
    }

    private static int DeadPid()
    {
        // The command "true" ends at once, which yields the id of a process that really existed
        // and is over.
        using var done = Process.Start("true")!;
        done.WaitForExit();
        return done.Id;
    }

    [Fact]
    public void A_hung_encoder_holds_a_stop_for_a_few_seconds_at_most_is_killed_with_its_children_and_reported()
    {
        var world = new World(new RecordingPlatform(dir));
        using var recorder = new ScreenRecorder(HangingEncoder(), null, Path.Combine(dir, "recordings"));
        recorder.Install(world);
        var reports = new List<(ScreenRecordingState State, string Message)>();
        recorder.StateChanged += (state, message) => reports.Add((state, message));
        recorder.StartRecording(enableMicrophone: false);
        world.Step(1f / 60f);
        // Waiting for both ids proves that the encoder and its child are running before the stop
        // is asked for.
        var pids = EncoderPids();

        var clock = Stopwatch.StartNew();
        recorder.StopRecording();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), "Stop held up the frame");
        // The bound of 30 seconds lies above the 20 allowed below (5 for the timeout, 15 to
        // spare), so a recorder that stays busy ends in a failed check and not in an endless loop.
        while (recorder.IsBusy && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Step(1f / 60f);
            Thread.Sleep(20);
        }

        // Five seconds with no sign of work and a moment to kill it (more on a crowded machine), not the minutes it was.
        Assert.True(clock.Elapsed < ScreenRecorder.StopTimeout + TimeSpan.FromSeconds(15), $"finishing took {clock.Elapsed}");
        Assert.All(pids, pid => Assert.False(Alive(pid), $"process {pid} outlived the recording"));
        Assert.Equal(ScreenRecordingState.Started, reports[0].State);
        Assert.Contains(reports, r => r.State == ScreenRecordingState.Failed && r.Message.Contains("did not finish within 5 s", StringComparison.Ordinal));
        Assert.Equal(ScreenRecordingState.Stopped, reports[^1].State);
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "recordings")));
    }

    [Fact]
    public void Quitting_with_a_hung_encoder_ends_within_a_few_seconds_and_leaves_nothing_running()
    {
        var world = new World(new RecordingPlatform(dir));
        var recorder = new ScreenRecorder(HangingEncoder(), null, Path.Combine(dir, "recordings"));
        recorder.Install(world);
        recorder.StartRecording(enableMicrophone: false);
        var pids = EncoderPids();

        var clock = Stopwatch.StartNew();
        // No world steps follow here, so Dispose has to finish the kill by itself before it
        // returns.
        recorder.Dispose();

        Assert.True(clock.Elapsed < ScreenRecorder.StopTimeout + TimeSpan.FromSeconds(15), $"quitting took {clock.Elapsed}");
        Assert.All(pids, pid => Assert.False(Alive(pid), $"process {pid} outlived the app"));
    }

    [Fact]
    public void Start_up_removes_the_sockets_and_recordings_of_runs_that_ended_and_keeps_those_of_running_ones()
    {
        int dead = DeadPid(), alive = Environment.ProcessId;
        var sockets = SoundSocket.Folder();
        var recordings = Path.Combine(dir, "recordings");
        Directory.CreateDirectory(recordings);
        // Three names carry the dead process's id; the last carries none and is expected to go as
        // well. The kept ones carry the id of the test process itself, which is running.
        var gone = new[]
        {
            Path.Combine(sockets, $"snd-{dead}-1.sock"),
            Path.Combine(Path.GetTempPath(), $"kirnavel-sound-{dead}-0123456789abcdef0123456789abcdef.sock"),
            Path.Combine(recordings, $"recording-{dead}.mp4"),
            Path.Combine(recordings, "recording.mp4"),
        };
        var kept = new[] { Path.Combine(sockets, $"snd-{alive}-77.sock"), Path.Combine(recordings, $"recording-{alive}.mp4") };
        foreach (var path in gone.Concat(kept))
        {
            File.WriteAllText(path, "");
        }

        try
        {
            // Constructing the recorder is enough to trigger the clean-up; it is neither installed
            // nor started.
            using var recorder = new ScreenRecorder(HangingEncoder(), null, recordings);

            Assert.All(gone, path => Assert.False(File.Exists(path), path));
            Assert.All(kept, path => Assert.True(File.Exists(path), path));
        }
        finally
        {
            // The sockets lie outside the test's own folder, so Dispose would not remove them.
            // File.Delete accepts files that are already gone.
            foreach (var path in gone.Concat(kept))
            {
                File.Delete(path);
            }
        }
    }

    [Fact]
    public void The_sound_socket_takes_a_short_path_of_its_own_whatever_the_temporary_folder()
    {
        // The lookup hides XDG_RUNTIME_DIR and passes other names through, which makes Folder
        // choose its place under /tmp.
        var folder = SoundSocket.Folder(name => name == "XDG_RUNTIME_DIR" ? null : Environment.GetEnvironmentVariable(name));
        var path = SoundSocket.NewPath(folder);
        Assert.StartsWith("/tmp/kirnavel-", path, StringComparison.Ordinal);
        Assert.True(path.Length < SoundSocket.MAX_PATH_BYTES, path);
        // A folder name of 121 characters leaves no room for a socket name, and the caller must
        // get an exception, not a shortened path.
        Assert.Throws<IOException>(() => SoundSocket.NewPath("/" + new string('d', 120)));
    }
}
