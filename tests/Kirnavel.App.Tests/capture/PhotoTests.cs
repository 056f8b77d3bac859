/*
 * Checks what a photo reads from the screen and what becomes of the picture. A test notifies the
 * camera screen directly, steps a frame so that SnapshotScreen records the read, and waits for the
 * gallery's writes before it looks at the album. One test covers both a usable and a blocked
 * gallery, the other two photos in quick succession.
 */
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Capture;

public class PhotoTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_photo_reads_the_frame_without_controls_but_with_the_toast_saves_it_or_logs_the_denial_and_always_clicks_and_brings_every_child_back(bool albumWritable)
    {
        // A plain file at the gallery's path keeps the album folder from being created below it,
        // which gives the denied case without touching permissions.
        var blocked = Path.Combine(Path.GetTempPath(), "kirnavel-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file where the gallery folder should be");
        using var fx = new CaptureFixture(albumWritable ? null : blocked);
        using var log = new LogCapture();
        // This child is hidden before the photo, yet it must be active afterwards: the camera
        // screen activates all its children and does not restore their earlier state.
        var extra = new SceneObject("HiddenExtra");
        extra.SetParent(fx.CameraUI.SceneObject);
        extra.SetActive(false);
        fx.Screens.ToastUI.ShowMessage("Saved!");
        if (!fx.CameraUI.MenuHolder.ActiveInHierarchy)
        {
            fx.CameraUI.OnMenuButtonSelect();
        }

        fx.Step();
        Assert.True(fx.World.FindObject("PhotoButton")!.ActiveInHierarchy);

        fx.CameraUI.OnPhotoButtonSelect();
        fx.Step();
        fx.Gallery.WaitForWrites();

        var read = Assert.Single(fx.Screen.Reads);
        Assert.Empty(read.ControlsShown);
        Assert.True(read.ToastShown);
        Assert.All(fx.CameraUI.SceneObject.Children, c => Assert.True(c.ActiveSelf, c.Name + " stays hidden"));
        Assert.True(fx.World.FindObject("PhotoButton")!.ActiveInHierarchy);
        var sound = fx.App.mainModel.MainSoundService;
        Assert.Same(sound.CameraShutterAudioClip, sound.UIAudioSource.Clip);
        Assert.True(sound.UIAudioSource.IsPlaying);

        if (albumWritable)
        {
            Assert.Contains("Permission result: Granted", log.Messages);
            var file = Assert.Single(fx.AlbumFiles());
            Assert.Matches(@"MY_KIRNAVEL_IMG_\d{8}_\d{6}_\d{3}\.png$", file);
            var png = Texture2D.FromPng("photo", File.ReadAllBytes(file));
            Assert.Equal((64, 36), (png.Width, png.Height));
            // Offset of the pixel in column 10, row 5 of a 64-wide RGBA picture: (5 * 64 + 10) * 4
            // = 1320. SnapshotScreen paints 10 * 4 = 40, 5 * 7 = 35 and 200 there, so a flipped or
            // shifted picture would fail.
            int i = (5 * 64 + 10) * 4;
            Assert.Equal(new byte[] { 40, 35, 200, 255 }, png.Pixels[i..(i + 4)]);
        }
        else
        {
            Assert.Contains("Permission result: Denied", log.Messages);
            Assert.Contains(log.Messages, m => m.StartsWith("Gallery: could not save", StringComparison.Ordinal));
        }

        File.Delete(blocked);
    }

    /// <summary>
    /// The photos are one frame apart with no wait for the first write, so their time-stamped names
    /// must still differ or one would replace the other.
    /// </summary>
    [Fact]
    public void Two_photos_in_a_row_make_two_files()
    {
        using var fx = new CaptureFixture();
        for (int i = 0; i < 2; i++)
        {
            fx.CameraUI.OnPhotoButtonSelect();
            fx.Step();
        }

        fx.Gallery.WaitForWrites();
        Assert.Equal(2, fx.AlbumFiles().Length);
        Assert.Equal(2, fx.Screen.Reads.Count);
    }
}
