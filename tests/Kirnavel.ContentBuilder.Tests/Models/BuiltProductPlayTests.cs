/*
 * Plays the built Alphabet and ButterflyColoring products in a headless app and checks what a
 * found card sets off. Both tests take their content from the shared PlayableBuild folder, start a
 * harness on it through Play, and step the app until exactly one target is visible; the checks
 * then work on that item. The alphabet test is one chain of story button, placement, action,
 * return to Idle and tap, so each stage relies on the state the stage before it left behind.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The built products played by the application, headless, with the real tracker on the virtual desk.</summary>
public class BuiltProductPlayTests : IClassFixture<PlayableBuild>
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly PlayableBuild build;

    public BuiltProductPlayTests(PlayableBuild build) => this.build = build;

    private static AppHarness Play(string contentDir, string product) =>
        AppHarness.PlayingBuiltProduct(ContentLayout.ProductsDir(contentDir), product, Screen);

    [Fact]
    public void The_alphabet_letter_stands_on_its_found_card_plays_its_story_on_the_button_its_actions_end_and_a_tap_makes_it_jump_with_a_sound()
    {
        using var play = Play(build.Folder.Path, "Alphabet");
        play.StepUntil(() => play.View.VisibleTargets.Count == 1, "the apple card to be found");
        var item = play.View.VisibleTargets[0];
        Assert.Equal("apple", item.TargetName);
        // Silence is checked before the button is pressed, so the playing clip seen afterwards can
        // only be credited to the notification.
        Assert.False(play.Sound.StoryAudioSource.IsPlaying);
        play.App.Notify(AppNotification.SELECT_PLAY_STORY_BUTTON, this, Array.Empty<object>());
        Assert.Equal((true, "apple_story_sound_en"), (play.Sound.StoryAudioSource.IsPlaying, play.Sound.StoryAudioSource.Clip!.Name));

        // Seen from above, the letter's middle lies over the card.
        var camera = Camera.MainOf(play.World)!;
        var model = item.AugmentableObject!;
        var collider = model.GetComponent<Kirnavel.Engine.Physics.BoxCollider>()!;
        var middle = camera.WorldToScreenPoint(model.Transform.TransformPoint(collider.Center));
        var corners = play.Desk.ProjectCardCorners("apple")!;
        // The larger ratio makes the camera frame cover the whole screen, and the offset centres
        // it, zero or negative on the axis that overflows. A 640x480 frame on this screen has
        // ratios 2 and 1.5, so it is scaled by 2 to 1280x960 and shifted by (0, -120).
        float scale = MathF.Max(Screen.X / play.Desk.Intrinsics.Width, Screen.Y / play.Desk.Intrinsics.Height);
        var offset = (Screen - new Vector2(play.Desk.Intrinsics.Width, play.Desk.Intrinsics.Height) * scale) / 2f;
        Assert.InRange(middle.X, corners.Min(c => c.X) * scale + offset.X, corners.Max(c => c.X) * scale + offset.X);
        Assert.InRange(middle.Y, corners.Min(c => c.Y) * scale + offset.Y, corners.Max(c => c.Y) * scale + offset.Y);

        var animator = model.GetComponent<Animator>()!;
        play.App.Notify(AppNotification.SELECT_ACTION_BUTTON, this, Array.Empty<object>());
        play.Step(12);
        Assert.Equal(("Action1", true), (animator.GetCurrentStateInfo().Name, animator.GetBool("IsAction")));
        // The flag drops first and the state name is read 20 steps later, which leaves time for
        // the change back to Idle.
        play.StepUntil(() => !animator.GetBool("IsAction"), "the action to end");
        Assert.False(play.Sound.ActionsAudioSource.IsPlaying);
        play.Step(20);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        // The tap reuses the screen point measured before the action, so it needs the model back
        // in its resting place.
        var tap = new Vector2(middle.X, middle.Y);
        play.World.Input.SetPointer(tap, true);
        play.Step(2);
        play.World.Input.SetPointer(tap, false);
        play.Step(10);
        Assert.Equal("Action1", animator.GetCurrentStateInfo().Name);
        var sound = model.Children.Single(c => c.Name == "TapSound").GetComponent<Kirnavel.Engine.Audio.AudioChannel>()!;
        Assert.Equal((true, "apple_action_sound"), (sound.IsPlaying, sound.Clip!.Name));
    }

    [Fact]
    public void A_found_colouring_page_tells_its_story_by_itself_and_switches_on_its_page_capture()
    {
        using var play = Play(build.Folder.Path, "ButterflyColoring");
        play.StepUntil(() => play.View.VisibleTargets.Count == 1, "the butterfly page to be found");
        var item = (ColorARItem)play.View.VisibleTargets[0];
        Assert.Equal("butterfly", item.TargetName);
        Assert.Equal((true, "butterfly_story_sound_en"), (play.Sound.StoryAudioSource.IsPlaying, play.Sound.StoryAudioSource.Clip!.Name));
        Assert.Equal((true, "bfcoloring_back_sound_en"), (play.Sound.BackgroundAudioSource.IsPlaying, play.Sound.BackgroundAudioSource.Clip!.Name));
        Assert.True(item.MainMeshObject!.GetComponent<RCGetTexture>()!.IsObjectShowed);
        Assert.True(item.MainMeshObject.GetComponent<MeshRenderer>()!.Enabled);

        // The wings are parts of their own and wear the captured page too.
        var wings = item.MainMeshObject.Children.Select(c => c.GetComponent<RCGetTexture>()).ToList();
        // The count comes first because Assert.All passes on an empty list. It counts children,
        // and a child without the capture component is a null that fails the next check.
        Assert.Equal(2, wings.Count);
        Assert.All(wings, w => Assert.True(w!.IsObjectShowed));
    }
}
