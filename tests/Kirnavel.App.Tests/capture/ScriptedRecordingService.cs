using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Capture;

/// <summary>
/// A recording service that behaves as the desktop recorder does towards the app: reports arrive on the main
/// thread at the start of a later frame, a stop leaves a finished file at the preview path. Tests can also push
/// any report, known or not.
/// </summary>
internal sealed class ScriptedRecordingService : IScreenRecordingService
{
    private readonly Queue<(ScreenRecordingState, string)> reports = new();
    private readonly string previewPath;

    public ScriptedRecordingService(World world, string previewPath)
    {
        this.previewPath = previewPath;
        world.AddSystem(FramePhase.Input, "scripted recording reports", () =>
        {
            while (reports.TryDequeue(out var r))
            {
                StateChanged?.Invoke(r.Item1, r.Item2);
            }
        });
    }

    public event Action<ScreenRecordingInitResult, string>? Initialised;

    public event Action<ScreenRecordingState, string>? StateChanged;

    public bool Available { get; set; } = true;

    public byte[] VideoBytes { get; set; } = { 0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3 };

    /// <summary>Whether a stop leaves a file behind (a failed encoder leaves none).</summary>
    public bool WritesFile { get; set; } = true;

    public List<string> Calls { get; } = new();

    public void Push(ScreenRecordingState state, string message = "") => reports.Enqueue((state, message));

    public bool IsRecordingAvailable() => Available;

    public void Initialise()
    {
        Calls.Add("Initialise");
        Initialised?.Invoke(ScreenRecordingInitResult.Success, "");
    }

    public void StartRecording(bool enableMicrophone)
    {
        Calls.Add($"Start(mic: {enableMicrophone})");
        Push(ScreenRecordingState.Started);
    }

    public void StopRecording()
    {
        Calls.Add("Stop");
        if (WritesFile)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(previewPath)!);
            File.WriteAllBytes(previewPath, VideoBytes);
        }

        Push(ScreenRecordingState.Stopped);
        Push(ScreenRecordingState.Available);
    }

    public bool IsPreviewAvailable() => File.Exists(previewPath);

    public void Preview() => Calls.Add("Preview");

    public void Discard() => Calls.Add("Discard");

    public string GetPreviewFilePath() => previewPath;

    public void SavePreview(Action<string?> completion) => completion(null);

    public void SharePreview() => Calls.Add("Share");
}
