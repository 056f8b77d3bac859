using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Play;

/// <summary>
/// The vehicles. The standard play, plus an on-screen joystick over the camera picture that drives the models of
/// the driveable cards: made at the start under the main canvas, below every other control, handed to each
/// vehicle's controller, taking touches only while a driveable card is in view, and removed at the stop.
/// </summary>
public sealed class TransportGameView : BaseGameView
{
    public const string JOYSTICK_TEMPLATE = "dynamic_joystick";
    public const string JOYSTICK_RING = "Background";

    private SceneObject? joystickObject;

    /// <summary>The joystick of this game, or null before the start, after the stop, or when its template is missing.</summary>
    public Joystick? JoystickComponent => joystickObject is { IsDestroyed: false } o ? o.GetComponent<Joystick>() : null;

    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        var model = mainApp.mainModel;
        var canvas = model.MainCanvasRect;
        joystickObject = CreateJoystick(canvas);
        var joystick = JoystickComponent;

        var lang = model.CurrentUserData.Lang;
        foreach (var item in ImageItems)
        {
            item.StoryAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_story_sound_" + lang);
            if (item.TargetType == TargetTypes.Ddriveable)
            {
                if (item.AugmentableObject?.GetComponent<CarUserController1>() is { } car)
                {
                    car.Joystick = joystick;
                }
                else
                {
                    Log.Error($"The driveable card '{item.TargetName}' has no vehicle controller on its model; it will not drive.");
                }
            }

            item.OnAnimationComplete = OnAnimationComplete;
        }

        joystickObject?.Find(JOYSTICK_RING)?.SetActive(false);
        if (joystick != null)
        {
            joystick.Enabled = false;
        }
    }

    public override void StopGame()
    {
        base.StopGame();
        joystickObject?.Destroy();
        joystickObject = null;
        SceneObject.Destroy();
    }

    public override void OnTargetFound(BaseARItem targetItem)
    {
        if (!isStarted)
        {
            return;
        }

        var joystick = JoystickComponent;
        if (joystick != null)
        {
            joystick.Enabled = false;
        }

        StandardViewSteps.Register(visibleTargets, targetItem, () => base.OnTargetFound(targetItem));
        Sound.PlayBackgroundSound(targetItem.BackgroundAudioClip, targetItem.BackSoundVolumeValue, true);
        foreach (var item in visibleTargets)
        {
            ModelAnimation.Of(item)?.SetBool(ModelAnimation.WALK, false);
            if (item.TargetType == TargetTypes.Ddriveable && joystick != null)
            {
                joystick.Enabled = true;
            }
        }
    }

    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (isStarted)
        {
            StandardViewSteps.TargetLost(visibleTargets, targetItem, Sound);
        }
    }

    public override void DoAction() => StandardViewSteps.Action(visibleTargets, Sound);

    /// <summary>Nothing: the vehicles' own controllers leave their actions.</summary>
    public void OnAnimationComplete(BaseARItem currentItem)
    {
    }

    /// <summary>The joystick over the whole canvas, as the canvas's first child so every other control lies above it.</summary>
    private SceneObject? CreateJoystick(RectTransform? canvas)
    {
        if (canvas == null || BuiltInTemplates.Of(World).Load(JOYSTICK_TEMPLATE) is not { } template)
        {
            Log.Error("No on-screen joystick: the vehicles cannot be driven in this game.");
            return null;
        }

        var instance = World.Add(template, canvas.SceneObject);
        if (instance.GetComponent<RectTransform>() is { } rect)
        {
            var span = rect.AnchorMax - rect.AnchorMin;
            rect.SizeDelta = canvas.Size - canvas.Size * span;
            rect.AnchoredPosition = Vector2.Zero;
        }

        instance.SetSiblingIndex(0);
        if (instance.GetComponent<Joystick>() == null)
        {
            Log.Error($"The built-in template '{JOYSTICK_TEMPLATE}' has no joystick; the vehicles cannot be driven in this game.");
        }

        return instance;
    }
}
