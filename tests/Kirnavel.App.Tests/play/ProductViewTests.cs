/*
 * Runs six product views over one to three cards of chosen kinds and checks where each departs
 * from the standard play. Start marks every card with its TargetTypes value, gives the models the
 * behaviours that kind uses, writes the bundle and opens the product. Three data tables then
 * state, per view and kind, which clips are loaded, what a second found does to the first model,
 * and which models an action press moves on. The remaining tests cover cosmos models, missing
 * clips, behaviours and component types, and reports that arrive after the game was stopped. The
 * static zoom level is shared, hence the "ZoomValue" collection.
 */
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using static Kirnavel.App.Play.TargetTypes;

namespace Kirnavel.App.Tests.Play;

/// <summary>
/// How the animals, machines-space-dinosaurs, myths, New Year and teddy-bear colouring views differ from the standard
/// play: the clips they load, the background volume, the rest they give the models on a found, and the action.
/// </summary>
[Collection("ZoomValue")]
public class ProductViewTests
{
    private const string A = "first";
    private const string B = "second";
    private const string C = "third";
    /// <summary>
    /// The order matters: Start gives the first kind to the first card and so on, and the length
    /// limits a game to three cards.
    /// </summary>
    private static readonly string[] Cards = { A, B, C };

    /// <summary>
    /// Plays the view over cards of these kinds. Every model can walk; cosmos models also turn under the finger.
    /// Models lacking behaviours are named in <paramref name="bare"/>.
    /// </summary>
    internal static (AppHarness Play, BaseGameView View) Start(string view, TargetTypes[] kinds, string[]? withoutBundleClips = null,
        string[]? bare = null)
    {
        var play = new AppHarness().StartHome();
        var cards = Cards.Take(kinds.Length).ToArray();
        void Decorate(string card, SceneObject model)
        {
            // Pairs a card with its kind by position, so { TargetMech, TargetDino } makes "first"
            // a mech and "second" a dino.
            var kind = kinds[Array.IndexOf(cards, card)];
            // The item component sits on the model's parent. Its kind is set while the template is
            // being built, so it is part of the bundle that the view later loads.
            model.Parent!.GetComponent<BaseARItem>()!.TargetType = kind;
            // A bare model still has its kind but none of the behaviours, which is the mismatch
            // that the view is expected to log.
            if (bare?.Contains(card) == true)
            {
                return;
            }

            model.AddComponent<UnitGotoBehaviour>();
            if (kind == TargetCosmos)
            {
                model.AddComponent<RigidBody>();
                model.AddComponent<DragObjectBehaviour>();
            }
        }

        // The last arm serves "TTColoring" and any name not listed, so a new view needs an arm of
        // its own above it.
        var (productName, install) = view switch
        {
            "Animals" => ("Animals", Writer<AnimalsGameView>()),
            "CDM" => ("MachinesSpaceDinos", Writer<CDMGameView>()),
            "Myth" => ("Myths", Writer<MythGameView>()),
            "NY" => ("NewYear", Writer<NYGameView>()),
            "TTBFColoring" => ("TinyButterflyColoring", Writer<TTBFColoringGameView>()),
            _ => ("TinyColoring", Writer<TTColoringGameView>()),
        };
        var product = play.Product(productName);
        play.WriteDataSet(product, cards);
        // The local Decorate goes along as a delegate and is called while the template is written,
        // which is how the kinds chosen by the test reach the models.
        play.WriteBundle(product, w => install(w, product.ProductGamePrefabName, cards, Decorate, withoutBundleClips));
        return (play, play.Play(product)!);
    }

    /// <summary>
    /// Gives the arms of the switch one common shape, whichever view type they were made for.
    /// </summary>
    private delegate void Install(ContentBundleWriter writer, string name, string[] cards, Action<string, SceneObject> decorate, string[]? without);

    /// <summary>
    /// Fixes the view type and leaves the rest to the caller. The constant false means that no view
    /// here gets a story button, so stories start by themselves on a found.
    /// </summary>
    private static Install Writer<TView>() where TView : BaseGameView, new() =>
        (w, name, cards, decorate, without) => GameTemplates.AddView<TView>(w, name, false, cards, decorate, without);

    /// <summary>
    /// The kind can decide the name: a mech loads clips shared by its kind, such as
    /// "mech_action_sound", a dino takes its action from the card name, and cosmos and static cards
    /// keep the template's action. A null walk clip means that none is loaded.
    /// </summary>
    public static TheoryData<string, TargetTypes, string, string?, string, string?, bool> Clips => new()
    {
        // view, kind, card: story, action, background, walk, OnAnimationComplete bound
        { "Animals", TargetAnimal, "first_story_sound_en", "first_action_sound", "animals_back_sound_en", null, false },
        { "CDM", TargetMech, "first_story_sound_en", "mech_action_sound", "mech_back_sound_en", "mech_walk_sound", false },
        { "CDM", TargetDino, "first_story_sound_en", "first_action_sound", "dino_back_sound_en", null, false },
        { "CDM", TargetCosmos, "first_story_sound_en", "first_template_action", "cosmos_back_sound_en", null, false },
        { "CDM", Static, "first_story_sound_en", "first_template_action", "back_loop", null, false },
        { "Myth", TargetAnimal, "first_story_sound_en", "first_template_action", "back_loop", null, false },
        { "NY", Walkable, "first_story_sound_en", "first_action_sound", "back_loop", null, true },
        { "TTBFColoring", TeddyBear, "first_story_sound_en", "first_action_sound_en", "back_loop", null, true },
        { "TTBFColoring", Static, "first_story_sound_en", "first_action_sound", "back_loop", null, true },
        { "TTColoring", TeddyBear, "first_story_sound_en", "first_action_sound_en", "back_loop", null, true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_view_loads_its_own_clips_at_the_start(string view, TargetTypes kind, string story, string? action, string back,
        string? walk, bool bindsAnimationComplete)
    {
        var (play, _) = Start(view, new[] { kind });
        using var __ = play;
        var item = play.Item(A);
        // Comparing tuples reports all five values in one failure, and the null-conditional access
        // lets an absent clip be compared as null.
        Assert.Equal(
            (story, action, back, walk, bindsAnimationComplete),
            (item.StoryAudioClip?.Name, item.ActionAudioClip?.Name, item.BackgroundAudioClip?.Name, item.WalkAudioClip?.Name, item.OnAnimationComplete != null));
    }

    /// <summary>
    /// The first card has its clips and the second has none, so the game runs with both kinds of
    /// card present.
    /// </summary>
    [Theory]
    [InlineData("Animals", TargetAnimal)]
    [InlineData("CDM", TargetMech)]
    [InlineData("TTColoring", TeddyBear)]
    public void A_clip_the_bundle_lacks_stays_empty_with_a_log_line_naming_the_product_and_card_and_play_goes_on(string view, TargetTypes kind)
    {
        using var log = new LogCapture();
        var (play, gameView) = Start(view, new[] { kind, kind }, withoutBundleClips: new[] { B });
        using var __ = play;
        Assert.Null(play.Item(B).StoryAudioClip);
        // All the parts must occur in one and the same message, so that a single log line is
        // enough to find the clip to supply.
        Assert.Contains(log.Messages, m => m.Contains(gameView.ProductName) && m.Contains("'second_story_sound_en'") &&
                                           m.Contains("card 'second'") && m.Contains("missing"));
        // Found, action and one step are the places where the absent clips would be used. Getting
        // through them with the card listed as visible shows that null clips do not break play.
        play.Found(B);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Step();
        Assert.Equal(new[] { play.Item(B) }, gameView.VisibleTargets);
    }

    public static TheoryData<string, TargetTypes, TargetTypes, string, float, bool, bool, bool, bool> Founds => new()
    {
        // view, kind of the card shown first, kind of the second: the second's background and volume; then what
        // the second found does to the first model: walk stopped, "Walk" cleared, "Idle" restarted, "Action" 1
        { "Animals", TargetAnimal, TargetAnimal, "animals_back_sound_en", 0.2f, true, true, false, true },
        { "Myth", TargetAnimal, TargetAnimal, "back_loop", GameTemplates.BACK_VOLUME, true, true, true, true },
        { "NY", Walkable, Walkable, "back_loop", GameTemplates.BACK_VOLUME, true, true, true, true },
        { "NY", Static, Walkable, "back_loop", GameTemplates.BACK_VOLUME, false, false, false, false },
        { "CDM", TargetMech, TargetDino, "dino_back_sound_en", 0.2f, true, true, true, true },
        { "CDM", TargetDino, TargetMech, "mech_back_sound_en", 0.1f, true, true, true, true },
        { "CDM", TargetCosmos, TargetCosmos, "cosmos_back_sound_en", 0.2f, false, true, true, false },
        { "TTBFColoring", TeddyBear, Static, "back_loop", GameTemplates.BACK_VOLUME, false, true, true, false },
        { "TTColoring", Static, TeddyBear, "back_loop", GameTemplates.BACK_VOLUME, false, true, true, false },
    };

    /// <summary>
    /// The first card is found and disturbed, then the second is found, and the row tells which of
    /// those disturbances the view undoes on the first model. A static card in the New Year view,
    /// for example, is left entirely as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Founds))]
    public void A_second_found_plays_its_background_and_brings_the_models_to_rest_the_view_s_own_way(string view, TargetTypes first,
        TargetTypes second, string back, float volume, bool stopsWalking, bool clearsWalk, bool restartsIdle, bool actionOne)
    {
        var (play, gameView) = Start(view, new[] { first, second });
        using var __ = play;
        play.Found(A);
        var animator = play.Animator(A);
        // Both flags and the movement below are set by hand so that the view has something to
        // undo; an untouched model would match the expected rest without any work by the view.
        animator.SetBool("Walk", true);
        animator.SetBool("HasDescription", true);
        play.Run(0.5f);
        Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
        var unit = play.Item(A).AugmentableObject!.GetComponent<UnitGotoBehaviour>()!;
        unit.IsMove = true;
        AppDefaults.ZOOM_VALUE = 0.6f;

        play.Found(B);

        Assert.Equal(new[] { play.Item(A), play.Item(B) }, gameView.VisibleTargets);
        Assert.Equal(0f, AppDefaults.ZOOM_VALUE);
        var background = play.Sound.BackgroundAudioSource;
        Assert.Equal((true, back, volume, true), (background.IsPlaying, background.Clip?.Name, background.Volume, background.Loop));
        Assert.True(play.Sound.StoryAudioSource.IsPlaying, "no story button: the story plays on its own");
        // The parameters say what is undone while the tuple reads what remains, hence the
        // negations. For Animals this gives (false, false, "Walk", 1): the flag is cleared, but
        // the state stays "Walk" because it is not restarted and no time has passed.
        Assert.Equal(
            (!stopsWalking, !clearsWalk, restartsIdle ? "Idle" : "Walk", actionOne ? 1 : 0),
            (unit.IsMove, animator.GetBool("Walk"), animator.GetCurrentStateInfo().Name, animator.GetInteger("Action")));
        // Of these views only CDM clears an open description on a second found; in the others the
        // flag set above survives.
        Assert.Equal(view != "CDM", animator.GetBool("HasDescription"));
    }

    /// <summary>
    /// Animals asks for action 1 when a second card joins, as the table above shows. This is the
    /// limit of that rule: with a single card the number stays 0.
    /// </summary>
    [Fact]
    public void The_first_card_alone_gets_no_first_action()
    {
        var (play, _) = Start("Animals", new[] { TargetAnimal });
        using var __ = play;
        play.Found(A);
        Assert.Equal(0, play.Animator(A).GetInteger("Action"));
    }

    public static TheoryData<string, TargetTypes, TargetTypes, bool, bool, int, int, string, bool> Actions => new()
    {
        // view, kinds of the two visible cards: story stopped, "IsAction" set, the cards' action numbers after one
        // press, the action clip heard, the first card's description shown
        { "Animals", TargetAnimal, TargetAnimal, false, false, 1, 1, "second_action_sound", false },
        { "Myth", TargetAnimal, TargetAnimal, false, false, 1, 1, "second_template_action", false },
        { "NY", Walkable, Static, true, true, 1, 0, "first_action_sound", false },
        { "NY", Static, Walkable, true, false, 0, 1, "second_action_sound", false },
        { "CDM", TargetCosmos, TargetDino, false, false, 0, 1, "second_action_sound", true },
        { "CDM", TargetMech, TargetCosmos, false, false, 1, 0, "mech_action_sound", false },
        { "TTBFColoring", TeddyBear, Static, true, true, 1, 1, "second_action_sound", false },
        { "TTColoring", Static, TeddyBear, true, true, 1, 1, "second_action_sound_en", false },
    };

    /// <summary>
    /// Finds two cards and presses once. Models that the view does not let act stay at 0, such as a
    /// static New Year card, while two static or teddy-bear cards in the colouring views both
    /// advance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void The_action_button_advances_the_models_each_view_lets_act(string view, TargetTypes first, TargetTypes second,
        bool stopsStory, bool flagsAction, int firstIndex, int secondIndex, string heard, bool firstDescribed)
    {
        var (play, _) = Start(view, new[] { first, second });
        using var __ = play;
        play.Found(A);
        play.Found(B);
        // In some views the second found already asks for action 1. The step lets the animators
        // take that up first, so that the numbers read below come from the press.
        play.Step();
        Assert.True(play.Sound.StoryAudioSource.IsPlaying);

        play.Notify(AppNotification.SELECT_ACTION_BUTTON);

        Assert.Equal(!stopsStory, play.Sound.StoryAudioSource.IsPlaying);
        // The item's count and the animator's parameter have to agree. In the row with a cosmos
        // and a dino they are (0, 1): the cosmos model shows its description and does not count.
        Assert.Equal((firstIndex, secondIndex), (play.Item(A).AnimationIndex, play.Item(B).AnimationIndex));
        Assert.Equal((firstIndex, secondIndex), (play.Animator(A).GetInteger("Action"), play.Animator(B).GetInteger("Action")));
        Assert.Equal(flagsAction, play.Animator(A).GetBool("IsAction"));
        // One channel serves both cards, so the clip left on it is that of the last card that
        // acted: normally the second, but the first when the second is static or cosmos.
        Assert.Equal((true, heard), (play.Sound.ActionsAudioSource.IsPlaying, play.Sound.ActionsAudioSource.Clip?.Name));
        Assert.Equal(firstDescribed, play.Animator(A).GetBool("HasDescription"));
    }

    /// <summary>
    /// Three presses show a true toggle, on, off and on again, where a flag that was merely set
    /// would stay on. The count and the action channel stay untouched throughout.
    /// </summary>
    [Fact]
    public void A_cosmos_description_toggles_at_every_press_without_a_sound_or_an_action_number()
    {
        var (play, _) = Start("CDM", new[] { TargetCosmos });
        using var __ = play;
        play.Found(A);
        var seen = new List<bool>();
        for (int press = 0; press < 3; press++)
        {
            play.Notify(AppNotification.SELECT_ACTION_BUTTON);
            seen.Add(play.Animator(A).GetBool("HasDescription"));
        }

        Assert.Equal(new[] { true, false, true }, seen);
        Assert.Equal(0, play.Item(A).AnimationIndex);
        Assert.False(play.Sound.ActionsAudioSource.IsPlaying);
    }

    /// <summary>
    /// Follows CanMove on the one cosmos model as cards come and go: alone false, with a second
    /// card true, still true after a third has come and gone, false when the others have left, and
    /// false again when it is found anew.
    /// </summary>
    [Fact]
    public void Cosmos_models_spin_while_two_or_more_cards_are_in_view_and_stop_when_one_is_left()
    {
        var (play, _) = Start("CDM", new[] { TargetCosmos, TargetMech, TargetDino });
        using var __ = play;
        var spin = play.Item(A).AugmentableObject!.GetComponent<DragObjectBehaviour>()!;
        var states = new List<bool>();
        void Note() => states.Add(spin.CanMove);

        play.Found(A);
        Note();
        play.Found(B);
        Note();
        play.Found(C);
        // Going from three cards to two must not stop the spin, since the limit is two cards in
        // view and not any loss.
        play.Lost(C);
        Note();
        play.Lost(B);
        Note();
        play.Lost(A);
        play.Found(A);
        Note();

        Assert.Equal(new[] { false, true, true, false, false }, states);
    }

    /// <summary>
    /// The rows pair a kind with the behaviour its view looks for: DragObjectBehaviour for cosmos
    /// models, UnitGotoBehaviour for the others listed.
    /// </summary>
    [Theory]
    [InlineData("Animals", TargetAnimal, "UnitGotoBehaviour")]
    [InlineData("NY", Walkable, "UnitGotoBehaviour")]
    [InlineData("CDM", TargetMech, "UnitGotoBehaviour")]
    [InlineData("CDM", TargetCosmos, "DragObjectBehaviour")]
    public void A_model_without_the_behaviour_its_kind_needs_is_logged_and_the_game_goes_on(string view, TargetTypes kind, string behaviour)
    {
        using var log = new LogCapture();
        var (play, gameView) = Start(view, new[] { kind, kind }, bare: new[] { A });
        using var __ = play;
        Assert.Contains(log.Messages, m => m.Contains(gameView.ProductName) && m.Contains("card 'first'") && m.Contains(behaviour) && m.Contains("missing"));
        // The second card is of the same kind but has its behaviour, so a message about it would
        // mean that the check looks at the kind alone.
        Assert.DoesNotContain(log.Messages, m => m.Contains("card 'second'"));

        // These steps run through the places that would use the behaviour: a second found, an
        // action, passing time, and a loss that leaves one card. None may throw for the bare
        // model.
        play.Found(A);
        play.Found(B);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Run(0.2f);
        play.Lost(B);
        Assert.Equal(new[] { play.Item(A) }, gameView.VisibleTargets);
    }

    [Fact]
    public void A_template_naming_a_component_this_build_does_not_know_plays_without_it()
    {
        using var log = new LogCapture();
        var play = new AppHarness().StartHome();
        using var __ = play;
        var product = play.Product("Animals");
        play.WriteDataSet(product, new[] { A, B });
        // The path is kept because the finished bundle is edited on disk before the product is
        // opened.
        var path = BundleFiles.WriteFor(play.DataDir, product, "en", w => GameTemplates.AddView<AnimalsGameView>(w, product.ProductGamePrefabName, false,
            new[] { A, B }, (_, model) => model.AddComponent<UnitGotoBehaviour>()));
        // As if made for a newer build: the first card's unit is a type this one lacks.
        using (var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Update))
        {
            // The list is copied first because the loop deletes and adds entries, which would
            // otherwise change the collection being walked.
            foreach (var entry in zip.Entries.ToList())
            {
                string text;
                // The reader is closed by this inner block before the entry is deleted; a zip
                // entry opened in update mode cannot be deleted while its stream is open.
                using (var reader = new StreamReader(entry.Open()))
                {
                    text = reader.ReadToEnd();
                }

                // The search includes the quotation marks, so only the complete name matches, and
                // it replaces one occurrence. The first card is therefore changed while the second
                // keeps its behaviour, as the last checks confirm.
                int first = text.IndexOf("\"UnitGotoBehaviour\"", StringComparison.Ordinal);
                if (first >= 0)
                {
                    text = text[..first] + "\"UnitGotoBehaviour3\"" + text[(first + "\"UnitGotoBehaviour\"".Length)..];
                    entry.Delete();
                    using var writer = new StreamWriter(zip.CreateEntry(entry.FullName).Open());
                    writer.Write(text);
                }
            }
        }

        // The archive was closed at the end of the using block, which writes the changes to disk,
        // so Play reads the edited bundle.
        var gameView = play.Play(product)!;

        // Two messages are expected: one names the unknown type and the model it was left out of,
        // the other comes in terms of the game and names the product, the card and the behaviour
        // it now lacks.
        Assert.Contains(log.Messages, m => m.Contains("'UnitGotoBehaviour3'") && m.Contains($"/{A}/Model'") && m.Contains("left out"));
        Assert.Contains(log.Messages, m => m.Contains("Animals") && m.Contains($"card '{A}'") && m.Contains("missing its UnitGotoBehaviour"));
        Assert.Null(play.Item(A).AugmentableObject!.GetComponent<UnitGotoBehaviour>());
        Assert.NotNull(play.Item(B).AugmentableObject!.GetComponent<UnitGotoBehaviour>());
        play.Found(A);
        play.Found(B);
        Assert.Equal(2, gameView.VisibleTargets.Count);
    }

    [Theory]
    [InlineData("Animals")]
    [InlineData("CDM")]
    [InlineData("NY")]
    public void Found_and_lost_after_the_stop_reach_no_view(string view)
    {
        var (play, gameView) = Start(view, new[] { TargetMech });
        using var __ = play;
        // The item is fetched while the game is still open, so that it can be handed to the view
        // after the back button has stopped it.
        var item = play.Item(A);
        play.Press("BackButton");
        // Calls the view directly, as a late tracking report would. The stopped view must neither
        // list the card nor start its background.
        gameView.OnTargetFound(item);
        Assert.Empty(gameView.VisibleTargets);
        Assert.False(play.Sound.BackgroundAudioSource.IsPlaying);
    }
}
