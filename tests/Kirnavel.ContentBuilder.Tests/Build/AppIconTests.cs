using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Tests.Build;

/// <summary>The app's menu icon: every size a square picture with rounded (clear) corners and the dark blue initial at its heart.</summary>
public sealed class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void Each_size_is_a_square_with_clear_corners_and_the_initial_in_the_middle(int size)
    {
        var icon = Texture2D.FromPng("icon", AppIconPainter.Paint(size));

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.Pixels[3]);
        Assert.Equal(0, icon.Pixels[((size - 1) * size + size - 1) * 4 + 3]);

        // Somewhere across the middle row the K's stem is dark blue: blue well above red, and dark.
        bool found = Enumerable.Range(0, size).Any(x =>
        {
            int i = (size / 2 * size + x) * 4;
            return icon.Pixels[i + 3] == 255 && icon.Pixels[i + 2] > icon.Pixels[i] + 40 && icon.Pixels[i] < 90;
        });
        Assert.True(found, "no dark blue across the middle of the icon");
    }
}
