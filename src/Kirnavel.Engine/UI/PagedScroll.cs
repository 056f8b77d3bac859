using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// Turns a horizontal <see cref="ScrollArea"/> on the same object into a carousel of pages, one per active child
/// of the content, each as wide as the viewport. A drag snaps to the nearest page (or the next one after a
/// fling); the previous-page and next-page buttons move by one; <see cref="OnPageChangeEnded"/> is raised when the
/// carousel has settled after the user moved it.
/// </summary>
public class PagedScroll : Component
{
    public SceneObject? PrevButton;

    public SceneObject? NextButton;

    /// <summary>Speed above which a release flips to the neighbouring page, canvas units per second.</summary>
    public float FlingSpeed = 800f;

    /// <summary>How fast the content glides to its page (1/seconds).</summary>
    public float SnapSpeed = 12f;

    public UiEvent OnPageChangeEnded = new();

    private int startingPage;
    private int currentPage;
    private bool snapping;
    private bool userMoved;
    private bool wired;

    /// <summary>The page shown when the carousel opens; setting it moves there at once, without an event.</summary>
    public int StartingPage
    {
        get => startingPage;
        set
        {
            startingPage = value;
            currentPage = ClampPage(value);
            snapping = false;
            Layout();
            if (Scroll?.Content is { } content)
            {
                content.AnchoredPosition = new Vector2(PageX(currentPage), content.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>The page the carousel shows or is moving to, 0-based.</summary>
    public int CurrentPage => currentPage;

    public int PageCount => Scroll?.Content?.SceneObject.Children.Count(c => c.ActiveSelf) ?? 0;

    public bool IsMoving => snapping || (Scroll?.IsDragging ?? false);

    public ScrollArea? Scroll => SceneObject.GetComponent<ScrollArea>();

    private float PageWidth => Scroll?.Viewport?.Width ?? 0f;

    public void GoToPage(int page)
    {
        currentPage = ClampPage(page);
        snapping = true;
        userMoved = true;
    }

    public void NextPage() => GoToPage(currentPage + 1);

    public void PreviousPage() => GoToPage(currentPage - 1);

    protected internal override void OnStart() => Wire();

    protected internal override void OnUpdate()
    {
        Wire();
        Layout();
        var scroll = Scroll;
        if (scroll?.Content is not { } content || scroll.IsDragging)
        {
            return;
        }

        float target = PageX(currentPage);
        float x = content.AnchoredPosition.X;
        if (snapping)
        {
            float k = 1f - MathF.Exp(-SnapSpeed * World.Clock.DeltaTime);
            x += (target - x) * k;
            if (MathF.Abs(target - x) < 0.5f)
            {
                x = target;
                snapping = false;
            }
        }
        else
        {
            x = target;
        }

        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        if (!snapping && userMoved)
        {
            userMoved = false;
            OnPageChangeEnded.Invoke();
        }

        UpdateButtons();
    }

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        if (Scroll is { } scroll)
        {
            scroll.DragEnded.AddListener(OnDragEnded);
        }

        PrevButton?.GetComponent<Button>()?.OnClick.AddListener(PreviousPage);
        NextButton?.GetComponent<Button>()?.OnClick.AddListener(NextPage);
    }

    private void OnDragEnded(Vector2 velocity)
    {
        if (Scroll?.Content is not { } content || PageWidth <= 0)
        {
            return;
        }

        float offset = -content.AnchoredPosition.X / PageWidth;
        int nearest = (int)MathF.Round(offset);
        int page = nearest;
        if (MathF.Abs(velocity.X) > FlingSpeed)
        {
            // A fling moves one page from where the drag started, in the fling's direction.
            page = velocity.X < 0 ? (int)MathF.Floor(offset) + 1 : (int)MathF.Ceiling(offset) - 1;
        }

        GoToPage(page);
    }

    /// <summary>Each page as wide as the viewport, children side by side in child order.</summary>
    private void Layout()
    {
        if (Scroll?.Content is not { } content)
        {
            return;
        }

        float w = PageWidth;
        float h = Scroll.Viewport?.Height ?? 0f;
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        int i = 0;
        foreach (var child in content.SceneObject.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = new Vector2(i * w + w / 2f - (0.5f - rect.Pivot.X) * rect.SizeDelta.X, rect.AnchoredPosition.Y);
            i++;
        }

        content.SizeDelta = new Vector2(i * w, h);
    }

    private void UpdateButtons()
    {
        if (PrevButton?.GetComponent<Button>() is { } prev)
        {
            prev.Interactable = currentPage > 0;
        }

        if (NextButton?.GetComponent<Button>() is { } next)
        {
            next.Interactable = currentPage < PageCount - 1;
        }
    }

    private float PageX(int page) => -page * PageWidth;

    private int ClampPage(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
}
