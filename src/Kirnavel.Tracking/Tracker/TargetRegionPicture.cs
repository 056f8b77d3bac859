using Kirnavel.Engine.Graphics;
using Kirnavel.Tracking.Cameras;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// A seen card's picture taken from a camera frame, rectified to the card's own rectangle and orientation, into a
/// texture of any size. On the virtual desk it is the card as the desk drew it (paint and all, in the desk's light):
/// the window draws the desk from those pictures at its own resolution, so a colouring figure dressed from the
/// tracker's small, noisy frame would look far blurrier than the page it stands on.
/// </summary>
internal sealed class TargetRegionPicture : IDisposable
{
    private readonly Mat card = new(), cardRgba = new();
    /// <summary>The desk's page picture and light last copied: a page that did not change is not copied again.</summary>
    private (Mat? Page, double Brightness, int Width, int Height) copied;

    /// <summary>Writes the card's picture into the texture; the observation's corners are in the frame's pixels.</summary>
    public void Capture(CameraFrame frame, TargetObservation observation, Texture2D texture)
    {
        var size = new Size(texture.Width, texture.Height);
        if (frame.Pages?.GetValueOrDefault(observation.Name) is { } page)
        {
            double brightness = frame.DeskView?.Brightness ?? 1;
            if (copied == (page, brightness, size.Width, size.Height))
            {
                return;
            }

            copied = (page, brightness, size.Width, size.Height);
            Cv2.Resize(page, card, size, 0, 0, InterpolationFlags.Area);
            if (Math.Abs(brightness - 1) > 1e-3)
            {
                card.ConvertTo(card, -1, brightness, 0);
            }
        }
        else
        {
            copied = default;
            // Texture pixels to reference pixels to frame pixels, sampled backwards.
            var scale = new[] { (double)observation.ReferenceWidth / size.Width, 0, 0, 0, (double)observation.ReferenceHeight / size.Height, 0, 0, 0, 1.0 };
            using var map = Homography.ToMat(Homography.Multiply(observation.Homography, scale));
            Cv2.WarpPerspective(frame.Pixels, card, map, size, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        }

        Cv2.CvtColor(card, cardRgba, card.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        MatBytes.CopyTo(cardRgba, texture.Pixels);
        texture.MarkChanged();
    }

    public void Dispose()
    {
        card.Dispose();
        cardRgba.Dispose();
    }
}
