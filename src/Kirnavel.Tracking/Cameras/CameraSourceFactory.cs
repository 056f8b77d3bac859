namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// Makes the camera source a <c>--camera</c> value names: <c>virtual</c> (the default), <c>webcam:N</c> or
/// <c>file:PATH</c>. A webcam opens at <paramref name="size"/> when given, else at the best it offers up to 1920x1080.
/// </summary>
public static class CameraSourceFactory
{
    public const string Default = "virtual";

    /// <summary>Throws <see cref="CameraSourceException"/> with a message for the user when the value is wrong or the camera cannot be opened.</summary>
    public static ICameraSource Create(string? value, double horizontalFovDegrees = 60, CameraIntrinsics? intrinsics = null,
        (int Width, int Height)? size = null)
    {
        var choice = string.IsNullOrWhiteSpace(value) ? Default : value.Trim();
        if (choice == "virtual")
        {
            return new VirtualDeskSource(new VirtualDesk(new DeskSettings { HorizontalFovDegrees = horizontalFovDegrees }));
        }

        // OpenCV's video back ends print their probing warnings to the terminal; a camera that cannot be opened is
        // said in our own log, with what to do about it.
        OpenCvSharp.Cv2.SetLogLevel(OpenCvSharp.LogLevel.ERROR);

        if (choice.StartsWith("webcam:", StringComparison.Ordinal))
        {
            if (!int.TryParse(choice.AsSpan("webcam:".Length), out var index) || index < 0)
            {
                throw new CameraSourceException($"'{choice}' needs a camera number, as in webcam:0.");
            }

            return new WebcamSource(index, horizontalFovDegrees, size, intrinsics);
        }

        if (choice.StartsWith("file:", StringComparison.Ordinal) && choice.Length > "file:".Length)
        {
            return new FileSource(choice["file:".Length..], intrinsics, horizontalFovDegrees);
        }

        throw new CameraSourceException($"Unknown camera '{choice}': use virtual, webcam:N or file:PATH.");
    }
}
