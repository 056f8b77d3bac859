using System.Collections.Concurrent;
using System.Diagnostics;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Desktop.Capture;

/// <summary>
/// The desktop's screen-recording service: the window's frames and the app's mixed sound into an H.264/AAC .mp4
/// (the preview file) through ffmpeg. Recording is available exactly when ffmpeg with both encoders is there. State
/// reports are queued and raised on the main thread at the start of the next frame; the encoder finishes the file
/// on a worker, so stopping never holds up a frame.
/// </summary>
public sealed class ScreenRecorder : IScreenRecordingService, IDisposable
{
    /// <summary>
    /// Frames a second in the video. Under software GL the window draws 30 to 60 a second and every copy and
    /// encode competes with drawing for the same cores; 30 keeps motion smooth at half the cost of 60.
    /// </summary>
    public const int DEFAULT_FRAME_RATE = 30;

    /// <summary>Longest a stop (or a quit) waits for an encoder that makes no progress on the file before it is killed.</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Longest the encoder may take to finish a file even while it progresses (a long recording's last pass).</summary>
    public static readonly TimeSpan LongestFinish = TimeSpan.FromSeconds(45);

    private readonly FfmpegTool tool;
    private readonly IMixedAudioSource? audio;
    private readonly string workDir;
    private readonly int frameRate;
    private readonly ConcurrentQueue<(ScreenRecordingState State, string Message)> reports = new();
    private readonly ConcurrentQueue<ScreenRecordingInitResult> initReports = new();
    private readonly string socketFolder;
    private RecordingSession? session;
    private RecordingSession? finishingSession;
    private Task? finishing;
    private volatile bool microphoneUsable;
    private string previewPath = "";
    private volatile bool previewReady;

    public ScreenRecorder(FfmpegTool tool, IMixedAudioSource? audio, string workDir, int frameRate = DEFAULT_FRAME_RATE)
    {
        this.tool = tool;
        this.audio = audio;
        this.workDir = workDir;
        this.frameRate = frameRate;
        socketFolder = SoundSocket.Folder();
        // Runs killed mid-recording leave a socket and an unfinished video each; no one else will remove them.
        SoundSocket.RemoveOrphans(socketFolder);
        ProcessFiles.RemoveOrphans(workDir, "recording-*.mp4", name => ProcessFiles.NumberAt(name[..^4], '-', 1), "unfinished recording");
        FileCleanup.TryDelete(Path.Combine(workDir, "recording.mp4"));
        // Asked once, off the main thread: a start before the answer records without the microphone.
        if (tool.CanRecord)
        {
            _ = Task.Run(() => microphoneUsable = MicrophoneExists() && MicrophoneOpens());
        }
    }

    public event Action<ScreenRecordingInitResult, string>? Initialised;

    public event Action<ScreenRecordingState, string>? StateChanged;

    /// <summary>The gallery the preview is saved into by <see cref="SavePreview"/>.</summary>
    public IGallerySaver? Gallery { get; set; }

    /// <summary>Frames are being taken.</summary>
    public bool IsRecording => session != null;

    /// <summary>Recording, or a stopped recording still being finished, or reports not yet delivered.</summary>
    public bool IsBusy => session != null || finishing is { IsCompleted: false } || !reports.IsEmpty;

    /// <summary>Counts of the recording finished last, for the log and the benchmark.</summary>
    public RecordingStats? LastStats { get; private set; }

    /// <summary>The session being recorded, for the benchmark's live counts.</summary>
    public RecordingStats? CurrentStats => session?.Stats;

    /// <summary>Puts the recorder in the world: the service for the app, and its reports delivered each frame.</summary>
    public void Install(World world)
    {
        world.SetService<IScreenRecordingService>(this);
        world.AddSystem(FramePhase.Input, "screen recorder reports", Deliver);
    }

    public bool IsRecordingAvailable() => tool.CanRecord;

    public void Initialise() => initReports.Enqueue(tool.CanRecord ? ScreenRecordingInitResult.Success : ScreenRecordingInitResult.Failed);

    public void StartRecording(bool enableMicrophone)
    {
        if (session != null || finishing is { IsCompleted: false })
        {
            Log.Warning("A recording is already running or still being finished; start ignored.");
            return;
        }

        int width = Raylib_cs.Raylib.GetRenderWidth();
        int height = Raylib_cs.Raylib.GetRenderHeight();
        bool microphone = enableMicrophone && microphoneUsable;
        RecordingSession? next = null;
        try
        {
            Directory.CreateDirectory(workDir);
            DeletePreview();
            // A name of this process: two copies of the app on one data folder never record into one file.
            previewPath = Path.Combine(workDir, $"recording-{ProcessFiles.Pid}.mp4");
            next = new RecordingSession(tool, audio, previewPath, SoundSocket.NewPath(socketFolder), width, height, frameRate, microphone);
            next.Start();
            session = next;
            Log.Info($"Recording {width}x{height} at {frameRate} fps to {previewPath}" + (microphone ? " with the microphone" : ""));
            reports.Enqueue((ScreenRecordingState.Started, ""));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the socket, the program or the disk refused, it ends as a failed recording, never past here.
            next?.Dispose();
            Log.Error($"The recording could not start: {ex.Message}");
            reports.Enqueue((ScreenRecordingState.Failed, ex.Message));
        }
    }

    public void StopRecording()
    {
        if (session is not { } stopping)
        {
            return;
        }

        session = null;
        stopping.Stop();
        finishingSession = stopping;
        finishing = OnOwnThread(() => Finish(stopping, failedWhileRecording: false));
    }

    /// <summary>Called by the window after drawing a frame and before showing it.</summary>
    public void CaptureFrame(int width, int height)
    {
        if (session is not { } s)
        {
            return;
        }

        if (s.EncoderExitedEarly)
        {
            s.MarkFailed("the encoder ended while recording");
        }

        if (s.Fault != null)
        {
            // Failed while recording: finish what can be finished, report, and let the controls come back.
            session = null;
            s.Stop();
            finishingSession = s;
            finishing = OnOwnThread(() => Finish(s, failedWhileRecording: true));
            return;
        }

        s.CaptureFrame(width, height);
    }

    /// <summary>Stops a recording and waits until its file is finished (or the encoder is killed), for quitting.</summary>
    public void FinishForQuit()
    {
        StopRecording();
        WaitForFinishing();
    }

    public bool IsPreviewAvailable() => previewReady && File.Exists(previewPath);

    public void Preview()
    {
        if (!IsPreviewAvailable())
        {
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(previewPath);
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Log.Warning($"Could not open {previewPath}: {ex.Message}");
        }
    }

    public void Discard()
    {
        DeletePreview();
        previewReady = false;
    }

    public string GetPreviewFilePath() => previewPath;

    public void SavePreview(Action<string?> completion)
    {
        try
        {
            var state = Gallery?.SaveVideoToGallery(File.ReadAllBytes(previewPath), "KIRNAVEL", "MY_KIRNAVEL_VID_{0}.mp4") ?? GalleryPermission.Denied;
            completion(state == GalleryPermission.Granted ? null : "the gallery did not take the video");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            completion(ex.Message);
        }
    }

    public void SharePreview() => Log.Info($"Sharing is not offered on the desktop; the video is {previewPath}");

    /// <summary>
    /// Finishing waits seconds for the encoder: on a thread of its own, never one of the pool, which a busy app may
    /// hold up just when the encoder must be watched.
    /// </summary>
    private static Task OnOwnThread(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        }) { IsBackground = true, Name = "recorder finishing" }.Start();
        return done.Task;
    }

    private void Finish(RecordingSession s, bool failedWhileRecording)
    {
        bool ok = s.WaitForFile(StopTimeout, LongestFinish);
        var stats = s.Stats;
        LastStats = stats;
        Log.Info($"Recording ended: {stats.FramesWritten} frames written ({stats.WrittenPerSecond:0.0} a second), " +
                 $"{stats.FramesRepeated} repeated, {stats.FramesDropped} dropped ({stats.DroppedShare:P1}) over {stats.Seconds:0.0} s.");
        if (ok && !failedWhileRecording)
        {
            previewReady = true;
            reports.Enqueue((ScreenRecordingState.Stopped, ""));
            reports.Enqueue((ScreenRecordingState.Available, ""));
        }
        else
        {
            Log.Error($"The recording failed: {s.Fault ?? "unknown fault"}. No video is kept.");
            previewReady = false;
            s.Dispose();
            FileCleanup.TryDelete(s.OutputPath);
            reports.Enqueue((ScreenRecordingState.Failed, s.Fault ?? "the recording failed"));
            // The user sees the controls return to Start; with the file gone nothing is saved.
            reports.Enqueue((ScreenRecordingState.Stopped, ""));
            return;
        }

        s.Dispose();
    }

    private void Deliver()
    {
        while (initReports.TryDequeue(out var result))
        {
            Initialised?.Invoke(result, result == ScreenRecordingInitResult.Success ? "" : tool.Why);
        }

        while (reports.TryDequeue(out var report))
        {
            StateChanged?.Invoke(report.State, report.Message);
        }
    }

    /// <summary>A capture device (an ALSA node ending in 'c') means there is a microphone to record.</summary>
    private static bool MicrophoneExists()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*D*c").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether ffmpeg can read a moment of the default capture device (a busy or refused one would end every recording).</summary>
    private bool MicrophoneOpens()
    {
        try
        {
            var start = new ProcessStartInfo(tool.Path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-hide_banner", "-nostdin", "-loglevel", "error", "-f", "alsa", "-i", "default", "-t", "0.2", "-f", "null", "-" })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            // The null muxer writes nothing to stdout; it is drained in the background all the same.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            string errors = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return false;
            }

            bool ok = process.ExitCode == 0;
            Log.Info(ok ? "Microphone found: recordings include it." : $"The microphone could not be opened ({errors.Trim()}); recordings go without it.");
            return ok;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    private void DeletePreview()
    {
        if (previewPath.Length > 0)
        {
            FileCleanup.TryDelete(previewPath);
        }
    }

    public void Dispose() => FinishForQuit();

    /// <summary>Bounded: the finishing ends by the longest finish, and an encoder still there after it is killed.</summary>
    private void WaitForFinishing()
    {
        if (finishing != null && !finishing.Wait(LongestFinish + StopTimeout + TimeSpan.FromSeconds(3)))
        {
            Log.Error("The encoder is still running at quit; stopping it.");
            finishingSession?.Dispose();
        }
    }
}
