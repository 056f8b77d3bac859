/*
 * Runs play for three kinds of card and branches on each item's TargetType. StartGame picks clips
 * by kind and language; found and lost events update visibleTargets and then go over the whole
 * list, because the number of visible cards decides how each model behaves. DoAction switches a
 * description flag on cosmos items and advances the action on the others. Found and lost events
 * are ignored unless the game is started.
 */
using Kirnavel.App.Behaviours;

namespace Kirnavel.App.Play;

/// <summary>
/// Machines, space and dinosaurs: each kind of card brings its own background loop and action. Mechs and dinosaurs
/// walk and act; planets and rockets show and hide their description at the action button, and turn slowly by
/// themselves while another card is in view.
/// </summary>
public sealed class CDMGameView : BaseGameView
{
    /// <summary>
    /// Mech loops play at half the level of the other kinds.
    /// </summary>
    private const float MECH_BACK_VOLUME = 0.1f;
    private const float BACK_VOLUME = 0.2f;

    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        var lang = mainApp.mainModel.CurrentUserData.Lang;
        foreach (var item in ImageItems)
        {
            // Story clips are per card and language: TargetName "robot" with Lang "en" asks for
            // "robot_story_sound_en".
            item.StoryAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_story_sound_" + lang);
            switch (item.TargetType)
            {
                // All mechs share one action and one walk clip, whereas each dinosaur has an
                // action clip under its own name. Cosmos items get neither, as their action only
                // toggles a flag.
                case TargetTypes.TargetMech:
                    item.BackgroundAudioClip = StandardViewSteps.Clip(this, item, "mech_back_sound_" + lang);
                    item.ActionAudioClip = StandardViewSteps.Clip(this, item, "mech_action_sound");
                    item.WalkAudioClip = StandardViewSteps.Clip(this, item, "mech_walk_sound");
                    break;
                case TargetTypes.TargetDino:
                    item.BackgroundAudioClip = StandardViewSteps.Clip(this, item, "dino_back_sound_" + lang);
                    item.ActionAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_action_sound");
                    break;
                case TargetTypes.TargetCosmos:
                    item.BackgroundAudioClip = StandardViewSteps.Clip(this, item, "cosmos_back_sound_" + lang);
                    break;
            }
        }

        // The two checks split the items by kind, so a planet isn't expected to walk nor a mech to
        // turn.
        StandardViewSteps.ExpectOnModels<UnitGotoBehaviour>(this, ImageItems.Where(i => !IsCosmos(i)), "it cannot walk");
        StandardViewSteps.ExpectOnModels<DragObjectBehaviour>(this, ImageItems.Where(IsCosmos), "it cannot turn");
    }

    public override void StopGame()
    {
        base.StopGame();
        SceneObject.Destroy();
    }

    public override void OnTargetFound(BaseARItem targetItem)
    {
        if (!isStarted)
        {
            return;
        }

        // Registration comes before the counts below are read, and the base step passed along
        // plays the story when there is no story button.
        StandardViewSteps.Register(visibleTargets, targetItem, () => base.OnTargetFound(targetItem));
        float volume = targetItem.TargetType == TargetTypes.TargetMech ? MECH_BACK_VOLUME : BACK_VOLUME;
        Sound.PlayBackgroundSound(targetItem.BackgroundAudioClip, volume, true);
        bool many = visibleTargets.Count >= 2;
        // Every visible model is reset, not just the new one, because one more card can change
        // what the earlier ones do. With a planet in view and a dinosaur found next, the count is
        // 2 and the planet's CanMove turns true.
        foreach (var item in visibleTargets)
        {
            if (ModelAnimation.Of(item) is { } animator)
            {
                animator.SetBool(ModelAnimation.WALK, false);
                // Only planets and rockets carry a description; the others' controllers need not know the flag.
                if (IsCosmos(item) || animator.HasParameter(ModelAnimation.HAS_DESCRIPTION))
                {
                    animator.SetBool(ModelAnimation.HAS_DESCRIPTION, false);
                }

                animator.Play(ModelAnimation.IDLE_STATE);
            }

            if (!IsCosmos(item))
            {
                StandardViewSteps.StopWalking(item);
                StandardViewSteps.ActionOneWhenMany(item, visibleTargets.Count);
            }
            else if (many && StandardViewSteps.OnModel<DragObjectBehaviour>(item) is { } drag)
            {
                drag.CanMove = true;
            }
        }
    }

    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (!isStarted)
        {
            return;
        }

        // The list is updated first, so the count below covers the cards that remain. A planet
        // left alone stops turning; with two or more left, CanMove is untouched.
        StandardViewSteps.TargetLost(visibleTargets, targetItem, Sound);
        foreach (var item in visibleTargets)
        {
            if (IsCosmos(item) && visibleTargets.Count <= 1 && StandardViewSteps.OnModel<DragObjectBehaviour>(item) is { } drag)
            {
                drag.CanMove = false;
            }
        }
    }

    /// <summary>The story goes on: planets toggle their description, every other model plays its next action.</summary>
    public override void DoAction()
    {
        foreach (var item in visibleTargets)
        {
            if (IsCosmos(item))
            {
                if (ModelAnimation.Of(item) is { } animator)
                {
                    // Each found clears this flag, so the next press shows the description and the
                    // one after hides it.
                    animator.SetBool(ModelAnimation.HAS_DESCRIPTION, !animator.GetBool(ModelAnimation.HAS_DESCRIPTION));
                }
            }
            else
            {
                StandardViewSteps.AdvanceAction(item, Sound, flagAction: false);
            }
        }
    }

    private static bool IsCosmos(BaseARItem item) => item.TargetType == TargetTypes.TargetCosmos;
}
