/*
 * Checks what a press on a model's collider sets off: the Action button's effect, an animator
 * parameter or a sound. Start writes a data set and a bundle with two cards, lets the test add its
 * behaviour to the first card's model, and plays the product. HoldCard then places the card under
 * a screen point, Found makes its model shown, and Tap presses there; without Found, the press has
 * no model to act on.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Behaviours;

/// <summary>Presses on models through the physics pointer press system, with the models' cards held in front of the AR camera.</summary>
[Collection("ZoomValue")]
public class TapReactionTests
{
    private const string Card = "first";
    private const string Other = "second";

    private static AppHarness Start(Action<SceneObject> decorate, params AudioClip[] sounds)
    {
        var play = new AppHarness().StartHome();
        var product = play.Product("ButterflyColoring");
        play.WriteDataSet(product, new[] { Card, Other });
        play.WriteBundle(product, w =>
        {
            foreach (var sound in sounds)
            {
                w.AddAudio(sound);
            }

            GameTemplates.AddView<BFColoringGameView>(w, product.ProductGamePrefabName, false, new[] { Card, Other }, (card, model) =>
            {
                // The second card's model stays plain, so a test's behaviour exists on one model
                // and its effects can be counted.
                if (card == Card)
                {
                    decorate(model);
                }
            });
        });
        // The data set and the bundle must be written before this call, since playing the product
        // loads them.
        play.Play(product);
        return play;
    }

    /// <summary>Puts a card face-on to the camera at a screen point, 60 cm away, as the tracker would place it.</summary>
    private static void HoldCard(AppHarness play, string card, Vector2 screen)
    {
        var ray = Camera.MainOf(play.World)!.ScreenPointToRay(screen);
        var target = play.Trackable(card).SceneObject.Transform;
        target.Position = ray.Origin + ray.Direction * 0.6f;
        // The quarter turn about X swings the card's up axis from +Y to +Z, towards a camera that
        // looks along −Z.
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }

    private static readonly Vector2 Middle = AppHarness.SCREEN / 2f;

    [Fact]
    public void A_press_on_a_shown_model_does_what_the_Action_button_does_and_a_press_on_a_control_never_reaches_a_model()
    {
        using var play = Start(model => model.AddComponent<PlayActionOnColliderClickBehaviour>());
        HoldCard(play, Card, Middle);
        play.Tap(Middle);
        // The card is in place but not yet found, so this press must do nothing; the identical
        // press after Found shows that the aim was right.
        Assert.DoesNotContain(AppNotification.SELECT_ACTION_BUTTON, play.Recorder.Names);

        play.Found(Card);
        play.Tap(Middle);
        Assert.Equal(1, play.Recorder.Names.Count(n => n == AppNotification.SELECT_ACTION_BUTTON));
        Assert.Equal(1, play.Item(Card).AnimationIndex);
        Assert.Equal(Card + "_action_sound", play.Sound.ActionsAudioSource.Clip!.Name);

        var button = Engine.UI.Scripting.UiLocator.FindPressable(play.World, "ActionButton", out _)!.Value;
        // Turns the button's place on its canvas into a screen point, so that the card can be held
        // right behind it and one tap covers both.
        var underButton = button.Canvas.CanvasToScreen(button.CanvasPoint);
        HoldCard(play, Card, underButton);
        play.Tap(underButton);
        // One more notification, making 2, comes from the button. A press that also reached the
        // model would make it 3 and advance the animation twice.
        Assert.Equal(2, play.Recorder.Names.Count(n => n == AppNotification.SELECT_ACTION_BUTTON));
        Assert.Equal(2, play.Item(Card).AnimationIndex);
    }

    [Fact]
    public void A_press_sets_the_authored_integer_parameter()
    {
        using var play = Start(model =>
        {
            var press = model.AddComponent<PlayIntegerAnimationOnColliderClickBehaviour>();
            press.currentAnimator = model.GetComponent<Animator>();
            press.animationName = "Action";
            press.animationValue = 2;
        });
        HoldCard(play, Card, Middle);
        play.Found(Card);

        play.Tap(Middle);

        Assert.Equal("Action2", play.Animator(Card).GetCurrentStateInfo().Name);
        // The behaviour writes to the animator directly, so the item's own action counter must not
        // move.
        Assert.Equal(0, play.Item(Card).AnimationIndex);
    }

    [Fact]
    public void Each_press_plays_the_sound_once_on_its_own_object_which_removes_itself_when_the_sound_ends()
    {
        using var play = Start(model => model.AddComponent<PlaySoundOnColliderClickBehaviour>().soundName = "tap", GameTemplates.Silence("tap", 0.3f));
        HoldCard(play, Card, Middle);
        play.Found(Card);
        var model = play.Item(Card).AugmentableObject!;

        // Two presses within the clip's 0.3 seconds must give two overlapping players, not one
        // that is restarted.
        play.Tap(Middle);
        play.Tap(Middle);

        var players = model.Children.Where(c => c.Name == "TapSound").ToList();
        Assert.Equal(2, players.Count);
        Assert.All(players, p => Assert.True(p.GetComponent<AudioChannel>()!.IsPlaying));
        Assert.All(players, p => Assert.Equal("tap", p.GetComponent<DestroyableAudioSource>()!.AudioClipSource!.Name));
        Assert.False(play.Sound.ActionsAudioSource.IsPlaying);
        // The players are independent of the app's sound channels, so stopping all sounds there
        // must leave them running.
        play.Sound.StopAllSounds();
        Assert.All(players, p => Assert.True(p.GetComponent<AudioChannel>()!.IsPlaying));

        // A little longer than the 0.3 second clip, which gives the players time to end and remove
        // themselves.
        play.Run(0.35f);
        Assert.All(players, p => Assert.True(p.IsDestroyed));
        Assert.Equal(new[] { "Body" }, model.Children.Select(c => c.Name));
    }

    [Theory]
    [InlineData("hello", true, "hello_en")]
    [InlineData("hello", false, null)]
    [InlineData("missing", true, null)]
    public void A_multilingual_sound_is_the_name_an_underscore_and_the_language_of_the_moment_the_model_started(string soundName, bool multilang, string? loaded)
    {
        // The bundle holds hello_en and hello_ru but no plain hello. So "hello" loads nothing when
        // isMultilang is false, and "missing" becomes missing_en, which is not there either.
        using var play = Start(model =>
        {
            var tap = model.AddComponent<PlaySoundOnColliderClickBehaviour>();
            tap.soundName = soundName;
            tap.isMultilang = multilang;
        }, GameTemplates.Silence("hello_en", 0.5f), GameTemplates.Silence("hello_ru", 0.5f));
        // The language changes after the model has started. Because hello_ru exists too, a lookup
        // made at the time of the press would find it and fail the test.
        play.Model.CurrentUserData.Lang = "ru";
        HoldCard(play, Card, Middle);
        play.Found(Card);
        var tapSound = play.Item(Card).AugmentableObject!.GetComponent<PlaySoundOnColliderClickBehaviour>()!;
        Assert.Equal(loaded, tapSound.ObjectAudioClip?.Name);

        play.Tap(Middle);

        // A missing sound plays nothing: its object is gone by the end of the press's frame.
        var players = tapSound.SceneObject.Children.Where(c => c.Name == "TapSound").ToList();
        Assert.Equal(loaded == null ? 0 : 1, players.Count);
        Assert.All(players, p => Assert.Equal(loaded, p.GetComponent<AudioChannel>()!.Clip?.Name));
    }
}
