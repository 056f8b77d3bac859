/*
 * Checks that DoSliderZoom sets all three axes to the recorded x × (1 + 4 × zoom): x 0.5 at zoom 1
 * gives 2.5, and a y of 2 is ignored.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Behaviours;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps others in it from changing
/// the static zoom meanwhile.
/// </summary>
[Collection("ZoomValue")]
public class PinchZoomHelperTests
{
    [Theory]
    [InlineData(0f, 1f, 2f, 1f, 1f)]
    [InlineData(0.1f, 1f, 2f, 1f, 1.4f)]
    [InlineData(1f, 0.5f, 0.5f, 0.5f, 2.5f)]
    public void The_scale_is_uniform_from_the_recorded_x(float zoom, float x, float y, float z, float expected)
    {
        var helper = new SceneObject("Zoom").AddComponent<PinchZoomHelper>();
        var model = new SceneObject("Model");
        model.Transform.LocalScale = new Vector3(x, y, z);
        var before = AppDefaults.ZOOM_VALUE;
        try
        {
            AppDefaults.ZOOM_VALUE = zoom;
            helper.DoSliderZoom(model, new Vector3(x, y, z));
        }
        finally
        {
            AppDefaults.ZOOM_VALUE = before;
        }

        Assert.Equal(new Vector3(expected), model.Transform.LocalScale);
    }
}
