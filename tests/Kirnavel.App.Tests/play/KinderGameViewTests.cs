/*
 * Checks how KinderGameView shares out the background, action and story channels among cube,
 * sphere and circle cards. Start builds the product with or without a story button and with chosen
 * clips left out, then the tests report cards, press buttons and let time pass. The private
 * Background method turns the state of the background channel into a short word, which lets the
 * first test compare a whole sequence of steps with one expected string. The other tests follow
 * action numbers, sounds and movement on the animators and models. The zoom level is static, hence
 * the shared "ZoomValue" collection.
 */
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.App.Tests.Support;
using static Kirnavel.App.Tests.Support.KinderTransportTemplates;

namespace Kirnavel.App.Tests.Play;

/// <summary>The kindergarten shapes: the background's pause, stop and restart around actions and stories, and the solids' actions.</summary>
[Collection("ZoomValue")]
public class KinderGameViewTests
{
    /// <summary>
    /// The names in missingClips are whole clip names, such as "cube_2_action_sound_en", so a
    /// single action of a card can be left without sound.
    /// </summary>
    private static (AppHarness Play, BaseGameView View) Start(bool hasStoryButton, params string[] missingClips)
    {
        var play = new AppHarness().StartHome();
        var product = play.Product("Kindergarten");
        // Two cards are Geom3d and one is Geom2d, because the two kinds differ in their action
        // clips and in what is heard when they are found.
        var cards = new[] { ("cube", TargetTypes.Geom3d), ("sphere", TargetTypes.Geom3d), ("circle", TargetTypes.Geom2d) };
        play.WriteDataSet(product, cards.Select(c => c.Item1).ToArray());
        play.WriteBundle(product, w => AddKinder(w, product.ProductGamePrefabName, hasStoryButton, missingClips, cards));
        var view = play.Play(product);
        Assert.IsType<KinderGameView>(view);
        return (play, view!);
    }

    /// <summary>
    /// Steps: "+card" found, "-card" lost, "act" the action button, "story" the story button, "back" the home button,
    /// a number waits that many seconds. After each step the background is "stopped", "paused", or playing a card's
    /// loop ("cube"); "cube&lt;" says it started again from its beginning during the wait.
    /// </summary>
    [Theory]
    [InlineData(true, "+cube act 1.1 story 2.1", "cube paused cube< stopped cube<")]
    [InlineData(false, "+cube 2.1", "cube cube<")]
    [InlineData(true, "+cube +circle 1.6", "cube circle cube<")]
    [InlineData(true, "+cube +sphere act 1.1", "cube sphere paused cube<")]
    [InlineData(true, "+sphere +cube story 2.1", "sphere cube stopped sphere<")]
    [InlineData(true, "+cube +sphere act -sphere 0.05", "cube sphere paused stopped cube<")]
    [InlineData(true, "+cube act -cube 1.2", "cube paused stopped stopped")]
    [InlineData(true, "+cube act back 1.2", "cube paused stopped stopped")]
    public void The_background_plays_on_found_pauses_for_an_action_stops_for_a_story_and_the_first_card_s_returns_when_either_ends(
        bool hasStoryButton, string steps, string expected)
    {
        var (play, _) = Start(hasStoryButton);
        using var _ = play;
        var seen = new List<string>();
        float wait = 0f;
        // Traced for the first row: "+cube" starts the loop, "act" pauses it, 1.1 seconds outlast
        // the action and the loop starts over, "story" stops it, and 2.1 seconds outlast the
        // story, giving "cube paused cube< stopped cube<". After a loss, the first card's loop
        // returns if a card is still in view, and stays stopped if none is.
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+':
                    play.Found(step[1..]);
                    break;
                case '-':
                    play.Lost(step[1..]);
                    break;
                default:
                    if (step == "act")
                    {
                        play.Press("ActionButton");
                    }
                    else if (step == "story")
                    {
                        play.Press("PlayStoryButton");
                    }
                    else if (step == "back")
                    {
                        play.Press("BackButton");
                    }
                    else
                    {
                        // A step that is no known word must be a number, and a mistyped word fails
                        // here with a format error. The invariant culture makes "1.1" mean the
                        // same on machines that write decimals with a comma.
                        wait = float.Parse(step, System.Globalization.CultureInfo.InvariantCulture);
                        play.Run(wait);
                    }

                    break;
            }

            seen.Add(Background(play, wait));
            // The wait counts for its own step alone. Left in place, it would make a loop just
            // started by the next found look as if it had restarted during a wait.
            wait = 0f;
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// The cube has one clip for each action, so its clip names follow the number; the circle
    /// repeats one clip while its number still goes 1, 2, 3, 1.
    /// </summary>
    [Theory]
    [InlineData("cube", "Init", "cube_1_action_sound_en cube_2_action_sound_en cube_3_action_sound_en cube_1_action_sound_en")]
    [InlineData("circle", "Init", "circle_action_sound_en circle_action_sound_en circle_action_sound_en circle_action_sound_en")]
    public void The_action_button_cycles_one_to_three_and_round_with_each_action_s_sound_and_starts_over_after_a_new_found(
        string card, string startState, string clips)
    {
        var (play, _) = Start(hasStoryButton: true);
        using var _ = play;
        play.Found(card);
        Assert.Equal(startState, play.Animator(card).GetCurrentStateInfo().Name);
        // The circle is heard on the action channel as soon as it is found, and unlike an action
        // from the button this leaves the background playing.
        if (card == "circle")
        {
            Assert.Equal(("circle_init", true), (play.Sound.ActionsAudioSource.Clip!.Name, play.Sound.ActionsAudioSource.IsPlaying));
            Assert.True(play.Sound.BackgroundAudioSource.IsPlaying);
        }

        var actions = new List<int>();
        var heard = new List<string>();
        for (int press = 0; press < 4; press++)
        {
            play.Notify(AppNotification.SELECT_ACTION_BUTTON);
            // The number and the clip are read before time runs, while they still show what this
            // press asked for.
            actions.Add(play.Animator(card).GetInteger("Action"));
            heard.Add(play.Sound.ActionsAudioSource.Clip!.Name);
            play.Run(0.7f);
        }

        Assert.Equal(new[] { 1, 2, 3, 1 }, actions);
        Assert.Equal(clips, string.Join(' ', heard));

        // The fourth press left the count at 1, so carrying on would give 2. Getting 1 again shows
        // that the new found reset it.
        play.Lost(card);
        play.Found(card);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        Assert.Equal(1, play.Animator(card).GetInteger("Action"));
    }

    [Fact]
    public void A_found_stops_every_visible_model_s_walk_and_with_two_in_view_asks_each_for_its_first_action()
    {
        var (play, _) = Start(hasStoryButton: true);
        using var _ = play;
        play.Found("cube");
        // The walking behaviour is added and set moving after the cube was found, so it can only
        // be the circle's found that stops it.
        var unit = play.Item("cube").AugmentableObject!.AddComponent<UnitGotoBehaviour>();
        unit.IsMove = true;

        play.Found("circle");

        Assert.False(unit.IsMove);
        // Nobody pressed the action button: the second found itself asks both models for action 1.
        // Both are still in "Init" because no time has passed for the animators to respond.
        Assert.Equal((1, 1), (play.Animator("cube").GetInteger("Action"), play.Animator("circle").GetInteger("Action")));
        Assert.Equal(("Init", "Init"), (play.Animator("cube").GetCurrentStateInfo().Name, play.Animator("circle").GetCurrentStateInfo().Name));
    }

    [Fact]
    public void A_missing_action_clip_is_logged_and_that_action_plays_silently_with_the_background_going_on()
    {
        // The capture has to start before the game does, since the missing clip is reported while
        // the product loads.
        using var log = new LogCapture();
        var (play, _) = Start(hasStoryButton: true, "cube_2_action_sound_en");
        using var _ = play;
        Assert.Contains(log.Messages, m => m.Contains("'cube_2_action_sound_en' of card 'cube'", StringComparison.Ordinal));
        play.Found("cube");
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        // Action 1 has its sound and interrupts the background. Waiting until it is over brings
        // the loop back, so the next check is about the silent action 2 alone.
        play.Run(ACTION_SECONDS + 0.2f);
        Assert.Equal("cube", Background(play, 0f));

        play.Notify(AppNotification.SELECT_ACTION_BUTTON);

        Assert.Equal(2, play.Animator("cube").GetInteger("Action"));
        // With no clip to play there is no sound whose end could bring the loop back, and the
        // background is not interrupted at all.
        Assert.Equal("cube", Background(play, 0f));
        Assert.False(play.Sound.ActionsAudioSource.IsPlaying);
    }

    /// <summary>After a wait, a loop that is not as far in as the wait was long started again during it.</summary>
    private static string Background(AppHarness play, float waited)
    {
        var back = play.Sound.BackgroundAudioSource;
        // Paused is tested before playing, so that a paused loop is not reported as "stopped".
        if (back.IsPaused)
        {
            return "paused";
        }

        if (!back.IsPlaying)
        {
            return "stopped";
        }

        string card = back.Clip!.Name.Replace("_back", "");
        // After a wait of 1.1 an undisturbed loop is at least 1.1 in, while one restarted on the
        // way might be at 0.1 and gets the "<". The 0.001 absorbs rounding from adding up time
        // steps.
        return waited > 0f && back.Time < waited - 0.001f ? card + "<" : card;
    }
}
