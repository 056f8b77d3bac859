/*
 * Checks widgets one at a time: the slider's range and events, its pointer handling, image fill,
 * the toggle animator and the cloning of buttons. Property tests set a value and read it back at
 * once. Pointer and animation tests run frames through UiFixture, because those results depend on
 * input or elapsed time.
 */
using System.Numerics;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_clamps_and_reports_only_real_changes()
    {
        var ui = new UiFixture();
        var slider = ui.Rect("Slider", 0, 0, 400, 40).SceneObject.AddComponent<Slider>();
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        slider.Value = 0.4f;
        slider.Value = 1.7f;
        slider.Value = 1.2f;
        slider.Value = -3f;
        slider.SetValueWithoutNotify(0.5f);

        // 1.7 is clamped to 1 and reported; 1.2 is clamped to 1 as well, so nothing changes and no
        // event comes. The value set without notifying is missing too.
        Assert.Equal(new[] { 0.4f, 1f, 0f }, reported);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_track()
    {
        var ui = new UiFixture();
        var slider = ui.Rect("Slider", 0, 0, 400, 40).SceneObject.AddComponent<Slider>();
        var fill = ui.Rect("Fill", 0, 0, 0, 0, slider.SceneObject);
        slider.FillRect = fill;

        ui.Press(ui.Centre(-100, 0));
        // The track starts at -200 and is 400 wide, so -100 is 100 / 400 = 0.25 along it.
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Pointer(ui.Centre(500, 0), true);
        ui.Release(ui.Centre(500, 0));

        Assert.Equal(1f, slider.Value);
        // The fill shows the value through its right anchor, so a full slider has it at 1.
        Assert.Equal(1f, fill.AnchorMax.X);
    }

    [Fact]
    public void Image_fill_is_clamped()
    {
        var image = new Image { FillAmount = 1.5f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN fails every comparison and would pass through an ordinary clamp, so it needs its own
        // case.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Toggle_animator_slides_and_fades_on_true_and_snaps_back_on_false()
    {
        var ui = new UiFixture();
        var rect = ui.Rect("Toast", 0, 100, 600, 100);
        var animator = rect.SceneObject.AddComponent<UiToggleAnimator>();
        animator.Duration = 0.5f;
        animator.HiddenOffset = new Vector2(0, -200);

        animator.SetBool("Hide", true);
        ui.World.Run(0.25f);
        // Half of the 0.5 s duration has passed; the range leaves room for time advancing in whole
        // frames.
        Assert.InRange(animator.Progress, 0.4f, 0.6f);
        ui.World.Run(0.5f);
        Assert.Equal(1f, animator.Progress);
        // The hidden place is the starting offset plus HiddenOffset: 100 - 200 = -100.
        Assert.Equal(-100f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(0f, rect.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        animator.SetBool("Hide", false);
        Assert.False(animator.GetBool("Hide"));
        // No frame runs after SetBool, so going back is immediate and not animated.
        Assert.Equal(100f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(1f, rect.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Copied_buttons_start_without_the_template_s_listeners()
    {
        var template = new Kirnavel.Engine.Scene.SceneObject("B");
        var button = template.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var copy = Kirnavel.Engine.Scene.TemplateCloner.Clone(template).GetComponent<Button>()!;
        copy.OnClick.Invoke();

        Assert.Equal(0, clicks);
        // The copy needs an event object of its own, or a listener added to one button would fire
        // for the other.
        Assert.NotSame(button.OnClick, copy.OnClick);
    }
}
