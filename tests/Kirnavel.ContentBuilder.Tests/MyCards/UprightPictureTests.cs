using Kirnavel.ContentBuilder.MyCards;
using OpenCvSharp;

namespace Kirnavel.ContentBuilder.Tests.MyCards;

public sealed class UprightPictureTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>EXIF orientation 6: the camera was held turned, the picture must turn a quarter clockwise to stand up.</summary>
    [Theory]
    [InlineData(1, 800, 400, 20, 20)]
    [InlineData(6, 400, 800, 380, 20)]
    [InlineData(8, 400, 800, 20, 780)]
    [InlineData(3, 800, 400, 780, 380)]
    public void A_photo_stored_on_its_side_is_turned_upright(int orientation, int width, int height, int redX, int redY)
    {
        using var picture = new Mat(400, 800, MatType.CV_8UC3, Scalar.All(255));
        Cv2.Rectangle(picture, new Rect(0, 0, 60, 60), new Scalar(0, 0, 255), -1);
        Cv2.ImEncode(".jpg", picture, out var jpeg);
        string path = temp.File("turned.jpg");
        File.WriteAllBytes(path, WithOrientation(jpeg, orientation));

        using var upright = WorkingPicture.Load(path, MyCardsBuilder.WORK_SIDE)!;

        Assert.Equal((width, height), (upright.Width, upright.Height));
        var red = upright.GetPixel(redX, redY);
        Assert.True(red.Red > 200 && red.Green < 80, $"{red} at ({redX}, {redY})");
    }

    /// <summary>The JPEG with an EXIF segment holding only the orientation tag, right after the start marker.</summary>
    private static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        byte[] tiff =
        {
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, // big-endian header, first directory at 8
            0, 1, // one entry
            0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0, // orientation, SHORT, 1 value
            0, 0, 0, 0, // no next directory
        };
        var exif = new List<byte> { 0xFF, 0xE1 };
        int length = 2 + 6 + tiff.Length;
        exif.Add((byte)(length >> 8));
        exif.Add((byte)length);
        exif.AddRange("Exif\0\0"u8.ToArray());
        exif.AddRange(tiff);
        return jpeg.Take(2).Concat(exif).Concat(jpeg.Skip(2)).ToArray();
    }

    public void Dispose() => temp.Dispose();
}
