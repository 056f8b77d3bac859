/*
 * Moves a world's pointer through a hover, a press and a drag, stepping between them, and checks
 * the mouse axes against the touch movement.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_new_press_starts_at_rest_wherever_the_pointer_was_and_later_frames_carry_the_movement_of_that_press()
    {
        var world = new World();
        var input = world.Input;
        input.SetPointer(new Vector2(100, 100), false);
        world.Step(1f / 60f);

        input.SetPointer(new Vector2(700, 400), true); // the pointer jumps to the press point
        Assert.Equal((0f, 0f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        Assert.Equal(Vector2.Zero, input.Touches[0].DeltaPosition);
        world.Step(1f / 60f);

        input.SetPointer(new Vector2(730, 380), true);
        // The drag of (30, -20) reads as (3, 2) on the axes, a tenth with the vertical sign
        // flipped, while the touch keeps the raw distance.
        Assert.Equal((3f, 2f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        Assert.Equal(new Vector2(30, -20), input.Touches[0].DeltaPosition);
    }
}
