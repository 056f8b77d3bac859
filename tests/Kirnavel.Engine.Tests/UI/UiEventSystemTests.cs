/*
 * Checks which element a pointer press reaches and what becomes of it: a click, a drag, a visual
 * state or nothing. Each test builds a small tree with UiFixture, whose buttons add their name to
 * a shared clicks list, then moves the pointer in canvas points. Every pointer change runs a
 * frame, so results can be checked right after the call. Elements created later lie on top of
 * earlier siblings, and many of the expected results depend on that order.
 */
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.UI;

public class UiEventSystemTests
{
    [Fact]
    public void Press_and_release_over_a_button_click_it_once()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Play", 0, 0, 200, 100, clicks);

        ui.Press(ui.Centre(10, 10));
        // The press alone does not click; the click comes with the release over the same button.
        Assert.Empty(clicks);
        Assert.True(ui.World.GetService<UiEventSystem>()!.IsPointerOverUI);
        ui.Release(ui.Centre(10, 10));

        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void Release_away_from_the_button_cancels_the_click()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Play", 0, 0, 200, 100, clicks);

        ui.Press(ui.Centre(0, 0));
        // The button reaches 100 units from the centre, so at 400 the pointer has left it before
        // the release.
        ui.Pointer(ui.Centre(400, 0), true);
        ui.Release(ui.Centre(400, 0));

        Assert.Empty(clicks);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Under", 0, 0, 300, 300, clicks);
        ui.Button("Over", 50, 0, 100, 100, clicks);

        ui.Tap(ui.Centre(50, 0));
        // Over spans x 0 to 100 from the centre, so this point at -100 hits Under alone.
        ui.Tap(ui.Centre(-100, 0));

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    [Fact]
    public void A_disabled_button_is_not_clicked_and_lets_the_press_through()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Under", 0, 0, 300, 300, clicks);
        // A disabled button is passed over in the hit search rather than swallowing the press, so
        // Under gets the click.
        ui.Button("Over", 0, 0, 100, 100, clicks).Interactable = false;

        ui.Tap(ui.Centre(0, 0));

        Assert.Equal(new[] { "Under" }, clicks);
    }

    [Fact]
    public void Presses_over_plain_graphics_or_nothing_are_not_consumed()
    {
        var ui = new UiFixture();
        // An Image takes no presses until RaycastTarget is set, so this one is as good as empty
        // space to the pointer.
        ui.Rect("Picture", 0, 0, 400, 400).SceneObject.AddComponent<Image>();
        var events = ui.World.GetService<UiEventSystem>()!;

        ui.Press(ui.Centre(0, 0));
        Assert.False(events.PressConsumed);
        Assert.False(events.IsPointerOverUI);
        ui.Release(ui.Centre(0, 0));

        // The same kind of graphic in the same place, but with RaycastTarget on, consumes the
        // press without being a button.
        ui.Rect("Blocker", 0, 0, 400, 400).SceneObject.AddComponent<Image>().RaycastTarget = true;
        ui.Press(ui.Centre(0, 0));
        Assert.True(events.PressConsumed);
    }

    [Fact]
    public void Hidden_or_faded_out_subtrees_take_no_presses()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var hidden = ui.Button("Hidden", -300, 0, 100, 100, clicks);
        hidden.SceneObject.SetActive(false);
        var faded = ui.Button("Faded", 300, 0, 100, 100, clicks);
        // Turning off BlocksRaycasts is what keeps the presses out here; the group's alpha is left
        // alone.
        faded.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        ui.Tap(ui.Centre(-300, 0));
        ui.Tap(ui.Centre(300, 0));

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var viewport = ui.Rect("Viewport", 0, 0, 200, 200);
        viewport.SceneObject.AddComponent<RectMask>();
        ui.Button("Inside", 0, 0, 100, 100, clicks, viewport.SceneObject);
        ui.Button("Outside", 300, 0, 100, 100, clicks, viewport.SceneObject);

        // The mask reaches 100 units from the centre, so the button at 300 is cut off from presses
        // although it is active and enabled.
        ui.Tap(ui.Centre(300, 0));
        ui.Tap(ui.Centre(0, 0));

        Assert.Equal(new[] { "Inside" }, clicks);
    }

    [Fact]
    public void Buttons_look_pressed_hovered_and_disabled()
    {
        var ui = new UiFixture();
        var button = ui.Button("B", 0, 0, 100, 100, new List<string>());

        ui.Pointer(ui.Centre(0, 0), false);
        Assert.Equal(SelectableState.Highlighted, button.State);
        ui.Press(ui.Centre(0, 0));
        Assert.Equal(SelectableState.Pressed, button.State);
        // Checks what would be drawn as well as the state: the collected tree must hold a node of
        // this button in its pressed colour.
        Assert.Contains(UiTree.Collect(ui.Canvas), n => n.Object == button.SceneObject && n.Tint == button.PressedColor);
        ui.Release(ui.Centre(0, 0));
        button.Interactable = false;
        // No frame runs after the change, so State has to reflect Interactable at once.
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_scroll_area_scrolls_instead_of_clicking()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var viewport = ui.Rect("Viewport", 0, 0, 800, 400);
        var scroll = viewport.SceneObject.AddComponent<ScrollArea>();
        scroll.Content = ui.Rect("Content", 0, 0, 800, 400, viewport.SceneObject);
        ui.Button("Tile", 0, 0, 200, 200, clicks, scroll.Content.SceneObject);

        // The pointer moves 30 units a frame and ends at -150, still over the viewport. The scroll
        // area takes over the press, so the release does not click the tile.
        ui.Drag(ui.Centre(0, 0), ui.Centre(-150, 0), 5);

        Assert.Empty(clicks);
        // Read right after the release frame, before any further frame could move the content.
        Assert.Equal(-150f, scroll.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_disabled_scroll_area_does_not_move()
    {
        var ui = new UiFixture();
        var viewport = ui.Rect("Viewport", 0, 0, 800, 400);
        var scroll = viewport.SceneObject.AddComponent<ScrollArea>();
        scroll.Content = ui.Rect("Content", 0, 0, 800, 400, viewport.SceneObject);
        scroll.Enabled = false;

        // The same drag that moves an enabled scroll area by 150 in the test above.
        ui.Drag(ui.Centre(0, 0), ui.Centre(-150, 0), 5);

        Assert.Equal(0f, scroll.Content.AnchoredPosition.X);
    }
}
