/*
 * Checks the choice between 4 samples and none, first whether software drawing is expected from
 * two environment variables and the presence of render devices, then the sample count that
 * follows.
 */
using Kirnavel.Desktop.Rendering;

namespace Kirnavel.Desktop.Tests;

/// <summary>The window's multisampling follows the renderer: 4× on a graphics card, none when Mesa draws in software.</summary>
public sealed class MultisamplingTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)]
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Software_GL_is_expected_from_the_environment_and_the_render_devices(string? forced, string? driver, bool devices, bool software)
    {
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = forced, ["GALLIUM_DRIVER"] = driver };
        // Both lookups are passed in as functions, so the real environment and devices play no
        // part. With no variable set and no device, software is expected and the count is 0;
        // LIBGL_ALWAYS_SOFTWARE at "0" with a device present gives 4.
        Assert.Equal(software, Multisampling.ExpectSoftware(name => environment.GetValueOrDefault(name), _ => devices));
        Assert.Equal(software ? 0 : 4, Multisampling.For(software));
    }
}
