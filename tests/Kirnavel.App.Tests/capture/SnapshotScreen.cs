using Kirnavel.App.UI;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Capture;

/// <summary>
/// A screen for headless photos: each read notes which camera controls and whether the toast were shown at that
/// moment (what a drawn frame would hold), and paints a known gradient so the saved file can be checked.
/// </summary>
internal sealed class SnapshotScreen(World world) : IScreenReader
{
    public static readonly string[] CONTROLS =
    {
        "BackButton", "MenuButton", "ZoomInButton", "ZoomOutButton", "PhotoButton", "StartRecordButton", "StopRecordButton", "ActionButton", "PlayStoryButton",
    };

    public int Width => 64;

    public int Height => 36;

    public List<(string[] ControlsShown, bool ToastShown, double Time)> Reads { get; } = new();

    public void ReadPixels(ScreenPicture picture, int x, int y, int width, int height, int destX, int destY)
    {
        var shown = CONTROLS.Where(n => world.FindObject(n) is { ActiveInHierarchy: true }).ToArray();
        var toast = world.FindComponent<ToastUI>(includeInactive: true)!;
        Reads.Add((shown, toast.SceneObject.ActiveInHierarchy, world.Clock.TimeExact));
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                int i = ((destY + py) * picture.Width + destX + px) * 3;
                picture.Rgb[i] = (byte)(px * 4);
                picture.Rgb[i + 1] = (byte)(py * 7);
                picture.Rgb[i + 2] = 200;
            }
        }
    }
}
