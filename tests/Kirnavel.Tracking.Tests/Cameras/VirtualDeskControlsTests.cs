/*
 * Drives VirtualDeskControls with a scripted InputState and reads the outcome back from the desk's
 * camera, cards and hand. Each test sets keys, axes or pointer first and then calls Update, which
 * takes the input as it stands together with the seconds that passed. Most tests put the camera
 * straight above the desk origin, so the pointer at (320, 240) falls on (0, 0) and pixel offsets
 * turn into centimetres by height over focal length.
 */
using System.Numerics;
using Kirnavel.Engine.Input;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;

namespace Kirnavel.Tracking.Tests.Cameras;

public sealed class VirtualDeskControlsTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public VirtualDeskControlsTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void Keys_move_the_camera_over_the_desk_and_right_drag_turns_it()
    {
        using var desk = new VirtualDesk();
        desk.SetCamera(0, 0, 35, 0, 0);
        var controls = new VirtualDeskControls(desk);
        var input = new InputState();
        input.SetKey(KeyCode.W, true);
        controls.Update(input, 0.25f, null);
        // Each key is let go before the next update, so the two moves can be told apart: W acts
        // for 0.25 s and E for 0.2 s.
        input.SetKey(KeyCode.W, false);
        input.SetKey(KeyCode.E, true);
        controls.Update(input, 0.2f, null);
        input.SetKey(KeyCode.E, false);

        // From 0 to 5 in 0.25 s is 20 cm a second along the desk; from 35 to 38 in 0.2 s is 15 cm
        // a second upwards.
        Assert.Equal(5, desk.Camera.Y, 3);
        Assert.Equal(38, desk.Camera.Height, 3);

        input.SetSecondaryButton(true);
        input.SetAxis("Mouse X", 5);
        input.SetAxis("Mouse Y", 4);
        controls.Update(input, 0.016f, null);
        // Both axes turn the camera by three degrees a unit: 5 gives 15 of yaw and 4 gives 12 of
        // pitch.
        Assert.Equal(15, desk.Camera.YawDegrees, 3);
        Assert.Equal(12, desk.Camera.PitchDegrees, 3);
    }

    [Fact]
    public void Ctrl_drag_carries_the_card_under_the_pointer_and_R_turns_it()
    {
        using var desk = new VirtualDesk();
        desk.SetCamera(0, 0, 35, 0, 0);
        desk.ShowTargets(cards.Targets);
        var controls = new VirtualDeskControls(desk);
        var input = new InputState();
        var centre = new Vector2(320, 240);
        // One update runs with the button up, so the press below begins with the pointer already
        // over the card.
        input.SetPointer(centre, false);
        controls.Update(input, 0.016f, null);

        input.SetKey(KeyCode.LeftControl, true);
        input.SetPointer(centre, true);
        controls.Update(input, 0.016f, null);
        Assert.Equal("fox", controls.DraggedCard);
        // 35 cm above the desk one pixel is 35 / 554 cm: move the pointer 100 px right.
        input.SetPointer(centre + new Vector2(100, 0), true);
        controls.Update(input, 0.016f, null);
        // The release gets its own update at the same spot: it ends the drag without moving the
        // card further.
        input.SetPointer(centre + new Vector2(100, 0), false);
        controls.Update(input, 0.016f, null);

        var fox = desk.CardInfo("fox")!.Value;
        Assert.Null(controls.DraggedCard);
        // With the focal length near 554 this is about 6.3 cm.
        Assert.Equal(100 * 35 / desk.Intrinsics.Fx, fox.X, 2);
        Assert.Equal(0, fox.Y, 2);

        // The pointer still rests on the fox's new centre, and one tap turns it by 15 degrees.
        input.TapKey(KeyCode.R);
        controls.Update(input, 0.016f, null);
        Assert.Equal(15, desk.CardInfo("fox")!.Value.AngleDegrees, 3);
    }

    [Fact]
    public void A_plain_click_moves_no_card()
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(cards.Targets);
        var controls = new VirtualDeskControls(desk);
        var input = new InputState();
        input.SetPointer(new Vector2(320, 240), true);
        controls.Update(input, 0.016f, null);
        Assert.Null(controls.DraggedCard);
    }

    [Fact]
    public void Holding_H_holds_a_hand_with_its_fingertips_at_the_pointer_and_Shift_H_takes_it_away()
    {
        using var desk = new VirtualDesk();
        desk.SetCamera(0, 0, 35, 0, 0);
        var controls = new VirtualDeskControls(desk);
        var input = new InputState();
        input.SetPointer(new Vector2(320, 240), false);
        input.SetKey(KeyCode.H, true);
        controls.Update(input, 0.016f, null);
        // The pointer meets the desk at (0, 0) while the hand's own position is 5 cm nearer the
        // viewer, as the fingertips reach ahead of it.
        Assert.Equal(new DeskHand(0, -5), desk.Hand);

        // It follows the pointer while H is held, and stays when let go.
        input.SetPointer(new Vector2(420, 240), false);
        controls.Update(input, 0.016f, null);
        input.SetKey(KeyCode.H, false);
        // The pointer goes back to the middle only after H is up, so an X still near 6.3 shows
        // that the hand stayed.
        input.SetPointer(new Vector2(320, 240), false);
        controls.Update(input, 0.016f, null);
        Assert.Equal(100 * 35 / desk.Intrinsics.Fx, desk.Hand!.Value.X, 2);

        // Shift is down before the update that sees H, otherwise H alone would place a hand again.
        input.SetKey(KeyCode.LeftShift, true);
        input.SetKey(KeyCode.H, true);
        controls.Update(input, 0.016f, null);
        Assert.Null(desk.Hand);
    }
}
