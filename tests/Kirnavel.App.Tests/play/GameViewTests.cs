/*
 * Drives AbcGameView and the three colouring views end to end through an AppHarness and checks
 * what a player would see and hear. Start writes a data set and a content bundle for one product,
 * opens it and hands back the harness with the running view. The tests then report cards found or
 * lost, press buttons or send notifications, move time on with Run or Step, and read the visible
 * targets, the sound channels and the animators. AppDefaults.ZOOM_VALUE is static and outlives a
 * test, so the class sits in the "ZoomValue" collection, whose classes xUnit does not run in
 * parallel with one another.
 */
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Play;

/// <summary>The standard play of the alphabet and colouring views, driven by the cards' tracking reports.</summary>
[Collection("ZoomValue")]
public class GameViewTests
{
    /// <summary>
    /// The card names double as prefixes of the expected clip names, as in "first" giving
    /// "first_template_story", so renaming one also changes the literals in the clip test's inline
    /// data.
    /// </summary>
    private const string A = "first";
    private const string B = "second";
    private const string C = "third";

    /// <summary>
    /// The names select an arm of the switch in Start. "Abc" differs from the rest in two ways the
    /// tests depend on: it has a story button, and its cards keep the template's clips.
    /// </summary>
    public static TheoryData<string> Views => new() { "Abc", "BFColoring", "DinoColoring", "FavoriteColoring" };

    /// <summary>
    /// The same list without "Abc", for behaviour that holds when no story button is set and a
    /// found card starts its own story.
    /// </summary>
    public static TheoryData<string> ColouringViews => new() { "BFColoring", "DinoColoring", "FavoriteColoring" };

    /// <summary>Plays the product of that view over three cards; the alphabet has its story button, the colouring sets none.</summary>
    private static (AppHarness Play, BaseGameView View) Start(string view, Action<string, SceneObject>? decorate = null,
        string[]? withoutBundleClips = null)
    {
        var play = new AppHarness().StartHome();
        // The cast in the first arm gives the tuple a delegate type that the other lambdas convert
        // to. The last arm takes whatever name is left, so a new view needs its own arm above it,
        // or its tests would run against FavoriteColoring.
        var (productName, install) = view switch
        {
            "Abc" => ("Alphabet", (Action<Engine.Content.ContentBundleWriter, string>)((w, n) =>
                GameTemplates.AddView<AbcGameView>(w, n, true, new[] { A, B, C }, decorate, withoutBundleClips))),
            "BFColoring" => ("ButterflyColoring", (w, n) => GameTemplates.AddView<BFColoringGameView>(w, n, false, new[] { A, B, C }, decorate, withoutBundleClips)),
            "DinoColoring" => ("DinoColoring", (w, n) => GameTemplates.AddView<DinoColoringGameView>(w, n, false, new[] { A, B, C }, decorate, withoutBundleClips)),
            _ => ("FavoriteColoring", (w, n) => GameTemplates.AddView<FavoriteColoringGameView>(w, n, false, new[] { A, B, C }, decorate, withoutBundleClips)),
        };
        var product = play.Product(productName);
        // The data set and the bundle have to exist before Play opens the product. The prefab goes
        // into the bundle under the product's own ProductGamePrefabName, which ties the template
        // to the product being played.
        play.WriteDataSet(product, new[] { A, B, C });
        play.WriteBundle(product, w => install(w, product.ProductGamePrefabName));
        return (play, play.Play(product)!);
    }

    private static bool FromTemplate(string view) => view == "Abc";

    /// <summary>
    /// Gives the expected story clip: for "first" that is "first_template_story" in the alphabet
    /// and "first_story_sound_en" in a colouring view.
    /// </summary>
    private static string StoryOf(string view, string card) => FromTemplate(view) ? card + "_template_story" : card + "_story_sound_en";

    /// <summary>
    /// Unlike the story name, the colouring action name has no "_en" ending: "first_action_sound".
    /// </summary>
    private static string ActionOf(string view, string card) => FromTemplate(view) ? card + "_template_action" : card + "_action_sound";

    /// <summary>
    /// Finds one card, puts it out of its resting state, then finds a second and checks that the
    /// second report tidies up both models and the shared zoom level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_found_card_is_visible_resets_the_zoom_plays_its_background_and_brings_every_visible_model_to_rest(string view)
    {
        var (play, gameView) = Start(view);
        using var _ = play;
        play.Found(A);
        // The first model must really be walking before the second card is found, otherwise the
        // later "Idle" check would pass without anything having been reset. The half second gives
        // the animator time to leave "Idle".
        play.Animator(A).SetBool("Walk", true);
        play.Run(0.5f);
        Assert.Equal("Walk", play.Animator(A).GetCurrentStateInfo().Name);
        // Any level other than 0 would do here; it makes the reset on the next found observable.
        AppDefaults.ZOOM_VALUE = 0.7f;

        play.Found(B);

        Assert.Equal(new[] { play.Item(A), play.Item(B) }, gameView.VisibleTargets);
        Assert.Equal(0f, AppDefaults.ZOOM_VALUE);
        var back = play.Sound.BackgroundAudioSource;
        Assert.True(back.IsPlaying);
        Assert.Equal("back_loop", back.Clip!.Name);
        Assert.Equal(GameTemplates.BACK_VOLUME, back.Volume);
        Assert.True(back.Loop);
        // No time runs after the second found, so a normalized time of 0 in "Idle" shows that the
        // state was restarted at once and not reached through a later transition.
        foreach (var card in new[] { A, B })
        {
            Assert.False(play.Animator(card).GetBool("Walk"));
            var state = play.Animator(card).GetCurrentStateInfo();
            Assert.Equal(("Idle", 0f), (state.Name, state.NormalizedTime));
        }
    }

    /// <summary>
    /// Follows the story channel through found, found again, a button notification and a loss, in
    /// views whose story button is hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColouringViews))]
    public void Without_a_story_button_the_story_plays_by_itself_on_every_found_and_the_button_does_nothing(string view)
    {
        var (play, _) = Start(view);
        using var __ = play;
        Assert.False(play.CameraUI.PlayStoryButtonRect.SceneObject.ActiveSelf);
        play.Found(A);
        var story = play.Sound.StoryAudioSource;
        Assert.Equal((true, StoryOf(view, A)), (story.IsPlaying, story.Clip!.Name));

        play.Found(B);
        Assert.Equal(StoryOf(view, B), story.Clip!.Name);
        // Half a second of playback separates a story that carries on from one that was restarted:
        // after the notification the position must still be past 0.4, while a restart would put it
        // back to 0.
        play.Run(0.5f);
        play.Notify(AppNotification.SELECT_PLAY_STORY_BUTTON);
        Assert.Equal(StoryOf(view, B), story.Clip!.Name);
        Assert.True(story.Time > 0.4f);

        // The second card's story is the one playing and that card stays in view, yet losing the
        // first card silences it. The story comes back with the next found.
        play.Lost(A);
        Assert.False(story.IsPlaying);
        play.Found(A);
        Assert.Equal((true, StoryOf(view, A)), (story.IsPlaying, story.Clip!.Name));
    }

    /// <summary>
    /// Checks that the button picks the most recently found card among those still visible, and
    /// that finding a card does not start a story when the button exists.
    /// </summary>
    [Fact]
    public void With_a_story_button_the_story_waits_for_it_and_plays_the_last_found_card_still_visible()
    {
        var (play, _) = Start("Abc");
        using var __ = play;
        var story = play.Sound.StoryAudioSource;
        Assert.True(play.CameraUI.PlayStoryButtonRect.SceneObject.ActiveSelf);
        // With no card in view the press has nothing to play and must leave the channel silent.
        play.Press("PlayStoryButton");
        Assert.False(story.IsPlaying);

        play.Found(A);
        play.Found(B);
        Assert.False(story.IsPlaying);
        play.Press("PlayStoryButton");
        Assert.Equal((true, StoryOf("Abc", B)), (story.IsPlaying, story.Clip!.Name));

        // Once the second card is gone the first is the latest one left, so the same button now
        // plays the first card's story.
        play.Lost(B);
        play.Press("PlayStoryButton");
        Assert.Equal((true, StoryOf("Abc", A)), (story.IsPlaying, story.Clip!.Name));
    }

    /// <summary>
    /// The parameter is the number of cards in view: none, the first, or the first two. The third
    /// card is never found and serves as the control that must keep its size.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Zoom_scales_each_visible_model_uniformly_from_its_own_recorded_size(int visible)
    {
        // The first scale is deliberately uneven, so that the test can tell a uniform result from
        // one that kept the model's proportions.
        var scales = new Dictionary<string, Vector3> { [A] = new(0.5f, 1f, 0.5f), [B] = new(0.25f), [C] = new(0.4f) };
        var (play, _) = Start("BFColoring", (card, model) => model.Transform.LocalScale = scales[card]);
        using var __ = play;
        var shown = new[] { A, B }.Take(visible).ToArray();
        // Only the first card is found here, even for two visible cards; the second joins after
        // the first round of zooming so that the reset can be checked in between.
        if (visible > 0)
        {
            play.Found(A);
        }

        // Ten presses take the level from 0 to 1. This holds without a visible card too, since the
        // level is shared and does not belong to a model.
        for (int i = 0; i < 10; i++)
        {
            play.Press("ZoomInButton");
        }

        Assert.Equal(1f, AppDefaults.ZOOM_VALUE);
        if (visible == 2)
        {
            // A new card resets the level; the first model keeps its size until the next press.
            play.Found(B);
            Assert.Equal(0f, AppDefaults.ZOOM_VALUE);
            Assert.Equal(new Vector3(2.5f), play.Item(A).AugmentableObject!.Transform.LocalScale);
            Assert.Equal(scales[B], play.Item(B).AugmentableObject!.Transform.LocalScale);
            for (int i = 0; i < 10; i++)
            {
                play.Press("ZoomInButton");
            }
        }

        Vector3 ScaleOf(string card) => play.Item(card).AugmentableObject!.Transform.LocalScale;
        // At level 1 a model is five times its recorded size: 0.5 becomes 2.5 and 0.25 becomes
        // 1.25. The first model's height of 1 plays no part, as it would have given 5.
        var expectedAtOne = new Dictionary<string, Vector3> { [A] = new(2.5f), [B] = new(1.25f) };
        foreach (var card in new[] { A, B, C })
        {
            Assert.Equal(shown.Contains(card) ? expectedAtOne[card] : scales[card], ScaleOf(card));
        }

        for (int i = 0; i < 10; i++)
        {
            play.Press("ZoomOutButton");
        }

        Assert.Equal(0f, AppDefaults.ZOOM_VALUE);
        if (visible > 0)
        {
            // Zooming back to 0 leaves the first model at 0.5 on all axes, not at its uneven
            // starting scale of (0.5, 1, 0.5), because zooming writes a uniform scale.
            Assert.Equal(new Vector3(0.5f), ScaleOf(A));
        }

        Assert.Equal(scales[C], ScaleOf(C));
    }

    /// <summary>
    /// Presses the action button four times with one card in view and follows a whole action each
    /// time, from the request through the animation to the cleared flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Action_cycles_one_to_the_maximum_flags_the_model_plays_its_sound_and_the_end_of_the_action_clears_it(string view)
    {
        var (play, _) = Start(view);
        using var __ = play;
        play.Found(A);
        // The alphabet needs the press to have a story running; the colouring views started theirs
        // on the found. Without it the check that an action silences the story would prove
        // nothing.
        if (FromTemplate(view))
        {
            play.Press("PlayStoryButton");
        }

        var animator = play.Animator(A);
        var action = play.Sound.ActionsAudioSource;
        var indices = new List<int>();
        for (int press = 0; press < 4; press++)
        {
            play.Notify(AppNotification.SELECT_ACTION_BUTTON);
            indices.Add(play.Item(A).AnimationIndex);
            Assert.Equal(indices[^1], animator.GetInteger("Action"));
            Assert.True(animator.GetBool("IsAction"));
            Assert.False(play.Sound.StoryAudioSource.IsPlaying);
            Assert.Equal((true, ActionOf(view, A)), (action.IsPlaying, action.Clip!.Name));

            // One step is enough for the animator to enter the numbered state, and by then the
            // "Action" parameter is back at 0. The number therefore has to be compared before this
            // step.
            play.Step();
            Assert.Equal("Action" + indices[^1], animator.GetCurrentStateInfo().Name);
            Assert.Equal(0, animator.GetInteger("Action"));
            // Waits slightly longer than the action lasts, so that its end is reached and
            // "IsAction" is cleared before the next press.
            play.Run(GameTemplates.ACTION_SECONDS + 0.1f);
            Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
            Assert.False(animator.GetBool("IsAction"));
            Assert.False(action.IsPlaying);
        }

        // Four presses are one more than there are actions, which shows the count wrapping from 3
        // to 1 and not reaching 0 or 4.
        Assert.Equal(new[] { 1, 2, 3, 1 }, indices);
    }

    /// <summary>
    /// The first card acts once alone, so the shared press finds the cards at different counts: the
    /// first goes from 1 to 2, the second from 0 to 1. Both use the single action channel, which is
    /// left with the later card's clip.
    /// </summary>
    [Fact]
    public void With_two_cards_visible_the_action_advances_both_and_the_later_card_is_heard()
    {
        var (play, _) = Start("DinoColoring");
        using var __ = play;
        play.Found(A);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Found(B);

        play.Notify(AppNotification.SELECT_ACTION_BUTTON);

        Assert.Equal((2, 1), (play.Item(A).AnimationIndex, play.Item(B).AnimationIndex));
        Assert.Equal((2, 1), (play.Animator(A).GetInteger("Action"), play.Animator(B).GetInteger("Action")));
        Assert.Equal(ActionOf("DinoColoring", B), play.Sound.ActionsAudioSource.Clip!.Name);
    }

    /// <summary>
    /// The animation runs on to "Idle" while the card is lost, but the flag is not cleared then. It
    /// goes when a second action ends with the card in view.
    /// </summary>
    [Fact]
    public void An_action_that_ends_while_its_card_is_lost_stays_flagged_until_a_later_one_ends_while_found()
    {
        var (play, _) = Start("FavoriteColoring");
        using var __ = play;
        var animator = play.Animator(A);
        play.Found(A);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Lost(A);
        play.Run(GameTemplates.ACTION_SECONDS + 0.2f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        Assert.True(animator.GetBool("IsAction"));

        play.Found(A);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Run(GameTemplates.ACTION_SECONDS + 0.2f);
        Assert.False(animator.GetBool("IsAction"));
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Losing_one_of_two_cards_silences_every_channel_until_the_next_found(string view)
    {
        var (play, gameView) = Start(view);
        using var __ = play;
        play.Found(A);
        play.Found(B);
        // The story is asked for before the action because an action stops the story. That is also
        // why the story is missing from the check that the channels are playing.
        play.Notify(AppNotification.SELECT_PLAY_STORY_BUTTON);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        // The walk sound is started directly on the sound object, since nothing in these steps
        // would start it.
        play.Sound.PlayWalkSound(GameTemplates.Silence("steps", 2f), true);
        var sound = play.Sound;
        Assert.True(sound.BackgroundAudioSource.IsPlaying && sound.ActionsAudioSource.IsPlaying && sound.WalkdAudioSource.IsPlaying);

        play.Lost(B);

        Assert.Equal(new[] { play.Item(A) }, gameView.VisibleTargets);
        Assert.False(sound.BackgroundAudioSource.IsPlaying || sound.ActionsAudioSource.IsPlaying ||
                     sound.WalkdAudioSource.IsPlaying || sound.StoryAudioSource.IsPlaying);
        // The first card is still visible, yet the background must not come back by itself; the
        // wait shows that it takes another found.
        play.Run(0.5f);
        Assert.False(sound.BackgroundAudioSource.IsPlaying);
        play.Found(C);
        Assert.True(sound.BackgroundAudioSource.IsPlaying);
    }

    /// <summary>
    /// The third card's named clips are left out of the bundle. The alphabet still has its template
    /// clips for that card, whereas the colouring view ends up with null for both. The background
    /// clip and the completion callback are expected in either case.
    /// </summary>
    [Theory]
    [InlineData("Abc", A, "first_template_story", "first_template_action")]
    [InlineData("Abc", C, "third_template_story", "third_template_action")]
    [InlineData("BFColoring", A, "first_story_sound_en", "first_action_sound")]
    [InlineData("DinoColoring", C, null, null)]
    [InlineData("FavoriteColoring", B, "second_story_sound_en", "second_action_sound")]
    public void Colouring_views_take_the_clips_named_after_the_card_from_the_bundle_and_the_alphabet_keeps_the_template_s(
        string view, string card, string? story, string? action)
    {
        var (play, _) = Start(view, withoutBundleClips: new[] { C });
        using var __ = play;
        var item = play.Item(card);
        Assert.Equal(story, item.StoryAudioClip?.Name);
        Assert.Equal(action, item.ActionAudioClip?.Name);
        Assert.Equal("back_loop", item.BackgroundAudioClip?.Name);
        Assert.NotNull(item.OnAnimationComplete);
    }
}
