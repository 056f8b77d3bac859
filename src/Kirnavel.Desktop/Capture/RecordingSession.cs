using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.Capture;

/// <summary>
/// One run of the encoder: an ffmpeg process that reads raw frames on its standard input and the mixed sound
/// (stereo float PCM) from a Unix socket, and writes H.264 and AAC into an .mp4. The main thread only copies a
/// frame's pixels into a free buffer of a small pool; writer threads feed ffmpeg. When the pool is empty (the
/// encoder fell behind) the frame is dropped and counted. Frames go out at a constant rate: a slot with no new
/// frame repeats the last one, so sound and picture stay together when drawing is slow.
/// </summary>
public sealed class RecordingSession : IDisposable
{
    private const int POOL_SIZE = 6;
    private const int AUDIO_BLOCKS = 512;
    private const string NICE = "/usr/bin/nice";

    private readonly FfmpegTool tool;
    private readonly IMixedAudioSource? audio;
    private readonly int fps;
    private readonly bool microphone;
    private readonly ConcurrentQueue<byte[]> free = new();
    private readonly BlockingCollection<(byte[] Pixels, long Slot)> frames = new(POOL_SIZE);
    private readonly BlockingCollection<float[]> sound = new(AUDIO_BLOCKS);
    private readonly Stopwatch clock = new();
    private readonly Queue<string> errorLines = new();
    private readonly string socketPath;
    private Process? process;
    private Socket? listener;
    private Thread? videoThread;
    private Thread? audioThread;
    private long lastSlot = -1;
    private long endSlot = -1;
    private long written;
    private long repeated;
    private long dropped;
    private double captureMs;
    private double renderWaitMs;
    private volatile string? fault;
    private bool stopped;

    public RecordingSession(FfmpegTool tool, IMixedAudioSource? audio, string outputPath, string socketPath, int width, int height, int fps, bool microphone)
    {
        this.tool = tool;
        this.audio = audio;
        this.fps = fps;
        this.microphone = microphone;
        OutputPath = outputPath;
        Width = width;
        Height = height;
        this.socketPath = socketPath;
    }

    public string OutputPath { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Set (from any thread) when the encoder failed or ended early; the recording cannot go on.</summary>
    public string? Fault => fault;

    public RecordingStats Stats => new(Interlocked.Read(ref written), Interlocked.Read(ref repeated), Interlocked.Read(ref dropped),
        clock.Elapsed.TotalSeconds, captureMs, renderWaitMs);

    /// <summary>Starts ffmpeg and the writers; throws when the program cannot be started.</summary>
    public void Start()
    {
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        listener.Listen(1);

        // The encoder runs below the app's priority: when cores are short, drawing wins and frames are dropped.
        bool nice = File.Exists(NICE);
        var start = new ProcessStartInfo(nice ? NICE : tool.Path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (nice)
        {
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add("10");
            start.ArgumentList.Add(tool.Path);
        }

        foreach (var arg in Arguments())
        {
            start.ArgumentList.Add(arg);
        }

        process = Process.Start(start) ?? throw new InvalidOperationException($"{tool.Path} did not start.");
        process.ErrorDataReceived += (_, e) => KeepErrorLine(e.Data);
        process.BeginErrorReadLine();
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();

        for (int i = 0; i < POOL_SIZE; i++)
        {
            free.Enqueue(new byte[Width * Height * 4]);
        }

        clock.Start();
        videoThread = new Thread(WriteVideo) { IsBackground = true, Name = "recorder video" };
        audioThread = new Thread(WriteSound) { IsBackground = true, Name = "recorder sound" };
        videoThread.Start();
        audioThread.Start();
        if (audio != null)
        {
            audio.SamplesMixed += OnSamplesMixed;
        }
    }

    /// <summary>
    /// Main thread, after the frame is drawn and before it is shown: copies the frame when its slot has come.
    /// Never waits for the encoder.
    /// </summary>
    public void CaptureFrame(int screenWidth, int screenHeight)
    {
        if (stopped || fault != null)
        {
            return;
        }

        long slot = (long)Math.Round(clock.Elapsed.TotalSeconds * fps);
        if (slot <= lastSlot)
        {
            return; // drawn faster than the rate: this slot already has its frame
        }

        if (screenWidth != Width || screenHeight != Height || !free.TryDequeue(out var pixels))
        {
            // A resized window cannot go into this video; a full pool means the encoder is behind.
            Interlocked.Increment(ref dropped);
            lastSlot = slot;
            return;
        }

        long t0 = Stopwatch.GetTimestamp();
        GlReadback.Finish();
        long t1 = Stopwatch.GetTimestamp();
        GlReadback.ReadBgra(pixels, 0, 0, Width, Height);
        renderWaitMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        captureMs += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        lastSlot = slot;
        frames.Add((pixels, slot)); // never blocks: the collection holds at most the pool's buffers
    }

    /// <summary>Ends the input: the last frame fills the time up to now, then ffmpeg finishes the file.</summary>
    public void Stop()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        if (audio != null)
        {
            audio.SamplesMixed -= OnSamplesMixed;
        }

        endSlot = (long)Math.Round(clock.Elapsed.TotalSeconds * fps);
        frames.CompleteAdding();
        sound.CompleteAdding();
        clock.Stop();
    }

    /// <summary>
    /// Waits for ffmpeg to finish the file. An encoder that neither works (no processor time) nor changes its file for
    /// <paramref name="idle"/> is hung, and one still busy after <paramref name="longest"/> is given up: either is
    /// killed with everything it started. A long recording, or a busy machine, takes its time as long as it
    /// progresses. True when it exited cleanly and the file is there.
    /// </summary>
    public bool WaitForFile(TimeSpan idle, TimeSpan longest)
    {
        Stop();
        if (fault != null)
        {
            TryKill();
        }

        if (process == null)
        {
            return false;
        }

        var total = Stopwatch.StartNew();
        var still = Stopwatch.StartNew();
        var last = FileProgress();
        while (!process.WaitForExit(TimeSpan.FromMilliseconds(250)))
        {
            var now = FileProgress();
            if (now != last)
            {
                last = now;
                still.Restart();
            }

            if (still.Elapsed >= idle || total.Elapsed >= longest)
            {
                fault ??= still.Elapsed >= idle
                    ? $"the encoder did not finish within {idle.TotalSeconds:0} s and was stopped"
                    : $"the encoder was still busy after {longest.TotalSeconds:0} s and was stopped";
                TryKill();
                break;
            }
        }

        bool videoDone = videoThread?.Join(TimeSpan.FromSeconds(2)) ?? true;

        // An encoder that never connected for the sound leaves the listener waiting: close it.
        listener?.Dispose();
        bool soundDone = audioThread?.Join(TimeSpan.FromSeconds(5)) ?? true;
        if (fault != null)
        {
            return false;
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            fault = $"the encoder exited with code {process.ExitCode}: {LastErrors()}";
            return false;
        }

        if (!videoDone || !soundDone || !File.Exists(OutputPath) || new FileInfo(OutputPath).Length == 0)
        {
            fault = "the encoder wrote no complete file";
            return false;
        }

        return true;
    }

    /// <summary>The output file's length and last write, and the encoder's processor time: all change while it works.</summary>
    private (long Length, DateTime Written, TimeSpan Cpu) FileProgress()
    {
        var info = new FileInfo(OutputPath);
        TimeSpan cpu;
        try
        {
            process!.Refresh();
            cpu = process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            cpu = TimeSpan.Zero;
        }

        return info.Exists ? (info.Length, info.LastWriteTimeUtc, cpu) : (0, DateTime.MinValue, cpu);
    }

    private IEnumerable<string> Arguments()
    {
        string Num(double v) => v.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-probesize", "32", "-analyzeduration", "0",
            "-f", "rawvideo", "-pix_fmt", "bgra", "-s", $"{Width}x{Height}", "-framerate", Num(fps),
            "-thread_queue_size", "64", "-i", "pipe:0",
            "-probesize", "32", "-analyzeduration", "0",
            "-f", "f32le", "-ar", Num(AudioMixer.SAMPLE_RATE), "-ac", Num(AudioMixer.CHANNELS),
            "-thread_queue_size", "1024", "-i", "unix:" + socketPath,
        };

        // GL rows come bottom up; H.264 in 4:2:0 wants even sizes.
        const string picture = "vflip,crop=trunc(iw/2)*2:trunc(ih/2)*2";
        if (microphone)
        {
            args.AddRange(new[] { "-f", "alsa", "-thread_queue_size", "1024", "-i", "default" });
            args.AddRange(new[]
            {
                "-filter_complex", $"[0:v]{picture}[v];[1:a][2:a]amix=inputs=2:duration=first:normalize=0[a]",
                "-map", "[v]", "-map", "[a]",
            });
        }
        else
        {
            args.AddRange(new[] { "-map", "0:v", "-map", "1:a", "-vf", picture });
        }

        args.AddRange(new[]
        {
            "-c:v", "libx264", "-preset", "ultrafast", "-crf", "23", "-pix_fmt", "yuv420p", "-g", Num(fps * 2),
            "-c:a", "aac", "-b:a", "128k",
            "-movflags", "+faststart",
            OutputPath,
        });
        return args;
    }

    private void OnSamplesMixed(ReadOnlySpan<float> interleaved)
    {
        if (!sound.IsAddingCompleted)
        {
            sound.TryAdd(interleaved.ToArray());
        }
    }

    private void WriteVideo()
    {
        var input = process!.StandardInput.BaseStream;
        byte[]? last = null;
        long next = 0;
        try
        {
            foreach (var (pixels, slot) in frames.GetConsumingEnumerable())
            {
                if (fault != null)
                {
                    free.Enqueue(pixels);
                    continue;
                }

                for (; last != null && next < slot; next++)
                {
                    input.Write(last);
                    Interlocked.Increment(ref repeated);
                }

                input.Write(pixels);
                Interlocked.Increment(ref written);
                next = slot + 1;
                if (last != null)
                {
                    free.Enqueue(last);
                }

                last = pixels;
            }

            for (; fault == null && last != null && next <= endSlot; next++)
            {
                input.Write(last);
                Interlocked.Increment(ref repeated);
            }

            input.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            fault ??= $"the encoder stopped taking frames ({LastErrors()})";
            Drain();
        }
        finally
        {
            try
            {
                input.Close();
            }
            catch (IOException)
            {
            }
        }
    }

    private void WriteSound()
    {
        Socket? peer = null;
        try
        {
            // Waited for in short turns, so a stop or a fault meanwhile ends the wait at once.
            var waiting = Stopwatch.StartNew();
            while (!listener!.Poll(TimeSpan.FromMilliseconds(200), SelectMode.SelectRead))
            {
                if (fault != null || (stopped && process is { HasExited: true }) || waiting.Elapsed > TimeSpan.FromSeconds(30))
                {
                    throw new TimeoutException($"The encoder did not connect for the sound within {waiting.Elapsed.TotalSeconds:0} s.");
                }
            }

            peer = listener.Accept();
            foreach (var block in sound.GetConsumingEnumerable())
            {
                peer.Send(MemoryMarshal.AsBytes(block.AsSpan()));
            }

            peer.Shutdown(SocketShutdown.Send);
        }
        catch (Exception ex) when (ex is SocketException or TimeoutException or ObjectDisposedException or IOException
                                       or InvalidOperationException)
        {
            fault ??= $"the encoder did not take the sound ({ex.Message}; {LastErrors()})";
        }
        finally
        {
            peer?.Dispose();
            listener?.Dispose();
            FileCleanup.TryDelete(socketPath);
        }
    }

    /// <summary>After a fault the main thread's buffers still come back, so capturing never waits.</summary>
    private void Drain()
    {
        foreach (var (pixels, _) in frames.GetConsumingEnumerable())
        {
            free.Enqueue(pixels);
        }
    }

    private void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }

        lock (errorLines)
        {
            errorLines.Enqueue(line.Trim());
            if (errorLines.Count > 5)
            {
                errorLines.Dequeue();
            }
        }
    }

    private string LastErrors()
    {
        lock (errorLines)
        {
            return errorLines.Count == 0 ? "no message" : string.Join(" | ", errorLines);
        }
    }

    /// <summary>Whether the ffmpeg process has ended on its own while frames were still coming.</summary>
    public bool EncoderExitedEarly => !stopped && process is { HasExited: true };

    public void MarkFailed(string why) => fault ??= why;

    private void TryKill()
    {
        try
        {
            if (process is { HasExited: false })
            {
                // ffmpeg runs under nice and may start helpers: nothing of it may outlive the recording.
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or AggregateException or NotSupportedException)
        {
            Log.Warning($"The encoder could not be stopped: {ex.Message}");
        }
    }

    /// <summary>Ends the process and the socket; the writer threads end on their own with them.</summary>
    public void Dispose()
    {
        Stop();
        TryKill();
        listener?.Dispose();
        process?.Dispose();
    }
}
