/*
 * Checks a PagedScroll on a ScrollArea: where its pages lie, which page a drag, a fling or an
 * arrow leads to, and when the page-change event fires. Carousel builds the viewport, the pages
 * and both arrow buttons, and notes the current page at each event in Ended. Tests act through the
 * fixture's pointer, call Settle to let the movement finish, then compare the page, the content's
 * position and Ended.
 */
using System.Numerics;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.UI;

public class PagedScrollTests
{
    private sealed class Carousel
    {
        public Carousel(int pages = 5)
        {
            Ui = new UiFixture();
            var viewport = Ui.Rect("Carousel", 0, 0, 800, 400);
            viewport.SceneObject.AddComponent<RectMask>();
            Scroll = viewport.SceneObject.AddComponent<ScrollArea>();
            // Made with no width: the pages are all placed at 0 and it is the pager that sets them
            // side by side.
            Scroll.Content = Ui.Rect("Content", 0, 0, 0, 400, viewport.SceneObject);
            for (int i = 0; i < pages; i++)
            {
                Ui.Rect("Page" + i, 0, 0, 600, 300, Scroll.Content.SceneObject);
            }

            var clicks = new List<string>();
            // The arrows stand at 600 either side, outside the viewport's 400, so a tap on one
            // does not touch the scroll area.
            Prev = Ui.Button("Prev", -600, 0, 100, 100, clicks);
            Next = Ui.Button("Next", 600, 0, 100, 100, clicks);
            Pager = viewport.SceneObject.AddComponent<PagedScroll>();
            Pager.PrevButton = Prev.SceneObject;
            Pager.NextButton = Next.SceneObject;
            // Reads the page while the event runs, so Ended also shows that CurrentPage is already
            // the new one by then.
            Pager.OnPageChangeEnded.AddListener(() => Ended.Add(Pager.CurrentPage));
            Ui.World.Step(1f / 60f);
        }

        public UiFixture Ui { get; }

        public ScrollArea Scroll { get; }

        public PagedScroll Pager { get; }

        public Button Prev { get; }

        public Button Next { get; }

        public List<int> Ended { get; } = new();

        public void Settle() => Ui.World.Run(2f);
    }

    [Fact]
    public void Pages_sit_side_by_side_in_child_order()
    {
        var c = new Carousel();
        var pages = c.Scroll.Content!.SceneObject.Children.Select(p => p.GetComponent<RectTransform>()!.GetCanvasRect().Center.X).ToArray();
        float left = c.Ui.Centre(-400, 0).X;
        // A page takes the viewport's full 800 although it is 600 wide, so the centres are 800
        // apart and the first lies 400 from the left edge.
        Assert.Equal(new[] { left + 400, left + 1200, left + 2000, left + 2800, left + 3600 }, pages);
    }

    [Fact]
    public void Starting_page_moves_at_once_without_an_event()
    {
        var c = new Carousel();
        c.Pager.StartingPage = 3;
        c.Ui.World.Step(1f / 60f);

        Assert.Equal(3, c.Pager.CurrentPage);
        // Page 3 lies three viewport widths along: 3 × 800 = 2400, and the content moves left to
        // show it.
        Assert.Equal(-2400f, c.Scroll.Content!.AnchoredPosition.X);
        Assert.Empty(c.Ended);
    }

    /// <summary>
    /// In 40 frames the distance decides: 300 of 800 is under half and falls back, 500 is over half
    /// and goes on. In 3 frames it is a fling, so 250 is enough to turn the page, while a fling to
    /// the right on page 0 has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(-300f, 40, 0)]
    [InlineData(-500f, 40, 1)]
    [InlineData(-250f, 3, 1)]
    [InlineData(300f, 3, 0)]
    public void A_drag_snaps_to_the_nearest_page_or_flips_on_a_fling(float distance, int frames, int expected)
    {
        var c = new Carousel();
        c.Ui.Drag(c.Ui.Centre(200, 0), c.Ui.Centre(200 + distance, 0), frames);
        c.Settle();

        Assert.Equal(expected, c.Pager.CurrentPage);
        Assert.Equal(-800f * expected, c.Scroll.Content!.AnchoredPosition.X);
        // The event comes once per drag, even when the carousel falls back to the page it was on.
        Assert.Equal(new[] { expected }, c.Ended);
    }

    [Fact]
    public void A_fling_in_slow_frames_still_flips_and_a_pointer_held_still_does_not()
    {
        // Frames of 0.18 s, as on a machine under load: the release comes one long frame after the last move.
        var flung = new Carousel();
        // 380 is just under half of 800, so distance alone would fall back to page 0 and only a
        // fling can reach page 1.
        SlowDrag(flung, -380f, holdFrames: 0);
        var held = new Carousel();
        SlowDrag(held, -380f, holdFrames: 2);

        Assert.Equal(1, flung.Pager.CurrentPage);
        Assert.Equal(0, held.Pager.CurrentPage);
    }

    private static void SlowDrag(Carousel c, float distance, int holdFrames)
    {
        var from = c.Ui.Centre(200, 0);
        var to = c.Ui.Centre(200 + distance, 0);
        // The press, half way and the end take one frame each. Held frames repeat the end point,
        // so two of them add 0.36 s without movement before the release.
        var steps = new[] { from, Vector2.Lerp(from, to, 0.5f), to };
        foreach (var point in steps.Concat(Enumerable.Repeat(to, holdFrames)))
        {
            // Input takes screen coordinates while the points are on the canvas, hence the
            // conversion.
            c.Ui.World.Input.SetPointer(c.Ui.Canvas.CanvasToScreen(point), true);
            c.Ui.World.Step(0.18f);
        }

        c.Ui.World.Input.SetPointer(c.Ui.Canvas.CanvasToScreen(to), false);
        c.Ui.World.Step(0.18f);
        c.Settle();
    }

    [Fact]
    public void Arrows_step_one_page_and_are_disabled_at_the_ends()
    {
        var c = new Carousel(pages: 3);
        Assert.False(c.Prev.Interactable);

        c.Ui.Tap(c.Ui.Centre(600, 0));
        c.Settle();
        c.Ui.Tap(c.Ui.Centre(600, 0));
        c.Settle();

        Assert.Equal(2, c.Pager.CurrentPage);
        Assert.Equal(new[] { 1, 2 }, c.Ended);
        Assert.False(c.Next.Interactable);
        Assert.True(c.Prev.Interactable);
        // Already on the last of three pages, with the arrow disabled, so this tap must change
        // nothing.
        c.Ui.Tap(c.Ui.Centre(600, 0));
        c.Settle();
        Assert.Equal(2, c.Pager.CurrentPage);
    }
}
