/*
 * Links one printed card's tracker events to the game view through callbacks. InitView subscribes
 * to the event source and records the model's pose; each found restores that pose and then calls
 * OnTargetFound, and each lost calls OnTargetLost. BaseGameView calls InitView and sets the
 * callbacks at start, then calls Dispose and clears them at stop. Subclasses can extend the found
 * and lost steps by overriding them, as ColorARItem does.
 */
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Play;

/// <summary>
/// The item of one printed card: its model, its sounds, and the tracker's found and lost events passed on to
/// the game view. Each found puts the model back into the pose it had when the game started.
/// </summary>
public class BaseARItem : BaseElement
{
    public TargetTypes TargetType;
    public string TargetName = "";
    public SceneObject? AugmentableObject;
    public AudioClip? InitAudioClip;
    public AudioClip? ActionAudioClip;
    public AudioClip? StoryAudioClip;
    public AudioClip? WalkAudioClip;
    public AudioClip? BackgroundAudioClip;
    public List<AnimationActionInfo> Actions = new();
    public float BackSoundVolumeValue;
    public int MaxAnimationCount;

    private Action<BaseARItem>? onTargetFound;
    private Action<BaseARItem>? onTargetLost;
    private Action<BaseARItem>? onAnimationComplete;
    /// <summary>
    /// Both delegates are kept so that Dispose removes the same instances InitView added.
    /// </summary>
    private Action? foundListener;
    private Action? lostListener;

    public BaseARItem()
    {
        BackSoundVolumeValue = 0.2f;
        MaxAnimationCount = 3;
    }

    public Action<BaseARItem>? OnTargetFound { get => onTargetFound; set => onTargetFound = value; }

    public Action<BaseARItem>? OnTargetLost { get => onTargetLost; set => onTargetLost = value; }

    public bool IsAugmentedActive { get; set; }

    public int AnimationIndex { get; set; }

    public Vector3 DefaultPositionValue { get; set; }

    public Quaternion DefaultRotationValue { get; set; } = Quaternion.Identity;

    /// <summary>
    /// Stays at one until InitView reads the model; BaseGameView.DoZoom also hands it to the zoom
    /// helper.
    /// </summary>
    public Vector3 DefaultScaleValue { get; set; } = Vector3.One;

    public Action<BaseARItem>? OnAnimationComplete { get => onAnimationComplete; set => onAnimationComplete = value; }

    public virtual void InitView()
    {
        IsAugmentedActive = false;
        if (SceneObject.GetComponent<TargetEventSource>() is { } events)
        {
            foundListener = ShowAugmentionState;
            lostListener = HideAugmentionState;
            events.AddFoundListener(foundListener);
            events.AddLostListener(lostListener);
            events.StatusFilter = StatusFilterMode.TrackedOnly;
        }

        // Must run before play moves or scales the model, since whatever pose it has now becomes
        // the one restored later.
        if (AugmentableObject != null)
        {
            DefaultPositionValue = AugmentableObject.Transform.LocalPosition;
            DefaultRotationValue = AugmentableObject.Transform.LocalRotation;
            DefaultScaleValue = AugmentableObject.Transform.LocalScale;
        }
    }

    /// <summary>
    /// The reset comes before the callback, so the view starts from a clean item. A model recorded
    /// at scale 1 and zoomed to 2 is back at 1 when its card is found again.
    /// </summary>
    public virtual void ShowAugmentionState()
    {
        IsAugmentedActive = true;
        if (AugmentableObject != null)
        {
            AugmentableObject.Transform.LocalPosition = DefaultPositionValue;
            AugmentableObject.Transform.LocalRotation = DefaultRotationValue;
            AugmentableObject.Transform.LocalScale = DefaultScaleValue;
        }

        AnimationIndex = 0;
        onTargetFound?.Invoke(this);
    }

    public virtual void HideAugmentionState()
    {
        IsAugmentedActive = false;
        onTargetLost?.Invoke(this);
    }

    /// <summary>
    /// Listeners go first, so destroying the trackable can't call back into this item through them.
    /// </summary>
    public virtual void Dispose()
    {
        if (SceneObject.GetComponent<TargetEventSource>() is { } events)
        {
            if (foundListener != null)
            {
                events.RemoveFoundListener(foundListener);
            }

            if (lostListener != null)
            {
                events.RemoveLostListener(lostListener);
            }
        }

        // A missing trackable or tracking service is logged, not thrown, so BaseGameView.StopGame
        // can go on to the remaining items.
        try
        {
            var trackable = SceneObject.GetComponent<ImageTargetTrackable>()
                ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no trackable component.");
            var stateManager = World.GetService<TrackingStateManager>()
                ?? throw new InvalidOperationException("No tracking engine is running.");
            stateManager.DestroyTrackableBehavioursForTrackable(trackable, true);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }
}
