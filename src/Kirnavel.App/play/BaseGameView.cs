using System.Text.Json.Serialization;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Sound;

namespace Kirnavel.App.Play;

/// <summary>
/// Base of every product's game view, the component at the root of the product's game-view template. Holds the
/// cards' items and the list of cards visible now; the product views override the operations and call the base
/// where their steps say so.
/// </summary>
public abstract class BaseGameView : BaseElement
{
    public PinchZoomHelper? ZoomHelper;
    public BaseARItem[] ImageItems = Array.Empty<BaseARItem>();
    public bool HasPlayStoryButton;

    /// <summary>The items whose cards are found now, in the order they were found.</summary>
    protected List<BaseARItem> visibleTargets = new();
    protected bool isStarted;

    public IReadOnlyList<BaseARItem> VisibleTargets => visibleTargets;

    public bool IsStarted => isStarted;

    /// <summary>The product being played, for log lines; the game controller sets it, else the template's name.</summary>
    [JsonIgnore]
    public string ProductName
    {
        get => productName ?? Name;
        set => productName = value;
    }

    private string? productName;

    protected SoundService Sound => mainApp.mainModel.MainSoundService;

    public virtual void InitView()
    {
        Sound.OnActionSoundComplete = OnActionSoundComplete;
        Sound.OnStorySoundComplete = OnStorySoundComplete;
        mainApp.Notify(AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE, this, new object[] { HasPlayStoryButton });
    }

    public virtual void OnActionSoundComplete()
    {
    }

    public virtual void OnStorySoundComplete()
    {
    }

    public virtual void StartGame()
    {
        isStarted = true;
        visibleTargets = new List<BaseARItem>();
        foreach (var item in ImageItems)
        {
            item.InitView();
            item.OnTargetFound = OnTargetFound;
            item.OnTargetLost = OnTargetLost;
        }
    }

    public virtual void StopGame()
    {
        isStarted = false;
        visibleTargets.Clear();
        foreach (var item in ImageItems)
        {
            item.Dispose();
            item.OnTargetFound = null;
            item.OnTargetLost = null;
        }
    }

    /// <summary>Without a story button the story plays by itself on every found.</summary>
    public virtual void OnTargetFound(BaseARItem targetItem)
    {
        if (!HasPlayStoryButton)
        {
            Sound.PlayStorySound(targetItem.StoryAudioClip);
        }
    }

    public virtual void OnTargetLost(BaseARItem targetItem)
    {
    }

    public virtual void DoZoom()
    {
        foreach (var item in visibleTargets)
        {
            if (item.AugmentableObject != null)
            {
                ZoomHelper?.DoSliderZoom(item.AugmentableObject, item.DefaultScaleValue);
            }
        }
    }

    public virtual void DoAction()
    {
    }

    /// <summary>The story of the card found last among those still visible.</summary>
    public virtual void DoPlayStorySound()
    {
        if (HasPlayStoryButton && visibleTargets.Count > 0)
        {
            Sound.PlayStorySound(visibleTargets[^1].StoryAudioClip);
        }
    }
}
