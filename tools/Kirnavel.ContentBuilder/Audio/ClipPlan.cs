/*
 * Decides which sound clips a product needs and what they are called, without producing any audio.
 * For collects the requests in order: a story for each card, then the action and background clips
 * that suit the product's view, then walking and driving sounds. ItemClips gives the names that
 * one card's template item refers to, and it repeats naming rules found in For and its helpers, so
 * a pattern changed on one side has to be changed on the other. StoryText supplies the spoken
 * sentence for the stories.
 */
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Products;

namespace Kirnavel.ContentBuilder.Audio;

/// <summary>
/// The sound clips of a product's bundle for one interface language, under the names its game view loads:
/// stories "{target}_story_sound_{lang}", actions "{target}_action_sound" (per language in the kinder view and
/// for teddy bears), the kinder view's numbered actions, and the background loops. Loops that a game-view
/// template wires up itself are named "{key}_back_sound_{lang}" after the product's sound key, and walking,
/// driving and intro clips ("{target}_walk_sound", "{target}_drive_sound", "{target}_init_sound_{lang}") are
/// there for the templates too.
/// </summary>
public static class ClipPlan
{
    /// <summary>
    /// The numbered clips count from 1 to this, and each takes an entry of the effects array in
    /// AddKinder plus a "number.{n}" word, so raising it means extending both.
    /// </summary>
    public const int GEOM3D_ACTIONS = 3;

    public static IReadOnlyList<ClipRequest> For(SampleProduct product, string lang)
    {
        var clips = new List<ClipRequest>();
        foreach (var card in product.Cards)
        {
            clips.Add(new ClipRequest($"{card.TargetName}_story_sound_{lang}", Speech: StoryText(product, card, lang)));
        }

        // The view decides the naming scheme. The two named views have helpers that append to the
        // same list; every other view gets one loop and one action clip per card.
        switch (product.ViewName)
        {
            case "CDMGameView":
                AddMachinesSpaceDinos(product, lang, clips);
                break;
            case "KinderGameView":
                AddKinder(product, lang, clips);
                break;
            default:
                clips.Add(new ClipRequest($"{product.SoundKey}_back_sound_{lang}", LoopVariant: 0));
                foreach (var card in product.Cards)
                {
                    // The pattern reads as ViewName is ("TTColoringGameView" or
                    // "TTBFColoringGameView"), so the teddy bear test applies to both names.
                    // ItemClips repeats this condition, and the two must stay equal or the
                    // template would name a clip that was never requested.
                    bool perLanguage = card.Kind == TargetTypes.TeddyBear && product.ViewName is "TTColoringGameView" or "TTBFColoringGameView";
                    // Only the variant with a spoken "hooray" needs the language in its name. The
                    // other is a pure effect, so its name is the same whatever lang is.
                    clips.Add(perLanguage
                        ? new ClipRequest($"{card.TargetName}_action_sound_{lang}", Speech: Words.Get("phrase.hooray", lang), Effect: card.Action)
                        : new ClipRequest($"{card.TargetName}_action_sound", Effect: card.Action));
                }

                break;
        }

        foreach (var card in product.Cards)
        {
            // Machines are left out because they share the single "mech_walk_sound" that
            // AddMachinesSpaceDinos requests.
            if (card.Walks && card.Kind != TargetTypes.TargetMech)
            {
                clips.Add(new ClipRequest($"{card.TargetName}_walk_sound", Effect: EffectKind.Footsteps));
            }

            if (card.Kind == TargetTypes.Ddriveable)
            {
                clips.Add(new ClipRequest($"{card.TargetName}_drive_sound", Effect: EffectKind.EngineHum));
            }
        }

        return clips;
    }

    /// <summary>The clips one card's item names in the template, and the sound its tap plays.</summary>
    public sealed record ItemClipNames(string Story, string Action, string Background, string? Walk, string TapSound, bool TapSoundPerLanguage);

    /// <summary>
    /// Works out names only and does not check that the clips were requested. TapSound is the name
    /// without a language; when TapSoundPerLanguage is true the language suffix still has to be
    /// added, as for a teddy bear whose Action is "{t}_action_sound_{lang}" while TapSound stays
    /// "{t}_action_sound".
    /// </summary>
    public static ItemClipNames ItemClips(SampleProduct product, SampleCard card, string lang)
    {
        string t = card.TargetName;
        string story = $"{t}_story_sound_{lang}";
        string background = $"{product.SoundKey}_back_sound_{lang}";
        // Null means that the card has no walking clip.
        string? walk = card.Walks ? $"{t}_walk_sound" : null;
        if (product.ViewName == "CDMGameView")
        {
            // Machines share fixed names whatever the card, including a walk clip that does not
            // depend on card.Walks. Dinosaurs use their own action clip, and space models use
            // their tap clip in both places. Each of the three kinds also has its own background
            // loop.
            return card.Kind switch
            {
                TargetTypes.TargetMech => new(story, "mech_action_sound", $"mech_back_sound_{lang}", "mech_walk_sound", "mech_action_sound", false),
                TargetTypes.TargetDino => new(story, $"{t}_action_sound", $"dino_back_sound_{lang}", walk, $"{t}_action_sound", false),
                TargetTypes.TargetCosmos => new(story, $"{t}_tap_sound", $"cosmos_back_sound_{lang}", walk, $"{t}_tap_sound", false),
                _ => new(story, $"{t}_action_sound", background, walk, $"{t}_action_sound", false),
            };
        }

        bool perLanguage = card.Kind == TargetTypes.TeddyBear && product.ViewName is "TTColoringGameView" or "TTBFColoringGameView";
        return perLanguage
            ? new(story, $"{t}_action_sound_{lang}", background, walk, $"{t}_action_sound", true)
            : new(story, $"{t}_action_sound", background, walk, $"{t}_action_sound", false);
    }

    /// <summary>
    /// Builds greeting and invitation around the card's word. The Alphabet product puts the first
    /// letter in front, so the word "apple" starts "A. apple!". That branch reads name[0] and
    /// therefore needs a word that is not empty. The invariant upper case keeps the letter
    /// independent of the culture of the machine that runs the build.
    /// </summary>
    public static string StoryText(SampleProduct product, SampleCard card, string lang)
    {
        string name = Words.Get(card.WordKey, lang);
        string hello = Words.Get("phrase.hello").Format(lang, name);
        string play = Words.Get("phrase.play", lang);
        return product.ProductName == "Alphabet"
            ? $"{char.ToUpperInvariant(name[0])}. {name}! {hello} {play}"
            : $"{name}! {hello} {play}";
    }

    private static void AddMachinesSpaceDinos(SampleProduct product, string lang, List<ClipRequest> clips)
    {
        // All three loops are requested whichever kinds the product holds, each with its own
        // variant so that the groups sound different.
        clips.Add(new ClipRequest($"mech_back_sound_{lang}", LoopVariant: 0));
        clips.Add(new ClipRequest($"dino_back_sound_{lang}", LoopVariant: 1));
        clips.Add(new ClipRequest($"cosmos_back_sound_{lang}", LoopVariant: 2));
        // Asked once for the whole product: the names carry no card, so a request per machine
        // would repeat the same clip.
        if (product.Cards.Any(c => c.Kind == TargetTypes.TargetMech))
        {
            clips.Add(new ClipRequest("mech_action_sound", Effect: EffectKind.Beep));
            clips.Add(new ClipRequest("mech_walk_sound", Effect: EffectKind.Footsteps));
        }

        foreach (var card in product.Cards.Where(c => c.Kind == TargetTypes.TargetDino))
        {
            clips.Add(new ClipRequest($"{card.TargetName}_action_sound", Effect: card.Action));
        }

        // Space models make no sound on the action button (it shows their sign), but a tap on one still sounds.
        foreach (var card in product.Cards.Where(c => c.Kind == TargetTypes.TargetCosmos))
        {
            clips.Add(new ClipRequest($"{card.TargetName}_tap_sound", Effect: card.Action));
        }
    }

    private static void AddKinder(SampleProduct product, string lang, List<ClipRequest> clips)
    {
        clips.Add(new ClipRequest($"{product.SoundKey}_back_sound_{lang}", LoopVariant: 0));
        foreach (var card in product.Cards)
        {
            string name = Words.Get(card.WordKey, lang);
            // In this view the action speaks the card's word, so its name carries the language,
            // unlike the plain effects of the default view.
            clips.Add(new ClipRequest($"{card.TargetName}_action_sound_{lang}", Speech: name + "!", Effect: card.Action));
            // Flat shapes get an extra intro clip that says the word with a chime.
            if (card.Kind == TargetTypes.Geom2d)
            {
                clips.Add(new ClipRequest($"{card.TargetName}_init_sound_{lang}", Speech: name, Effect: EffectKind.Chime));
            }

            if (card.Kind == TargetTypes.Geom3d)
            {
                var effects = new[] { EffectKind.Boing, EffectKind.Whoosh, EffectKind.Sparkle };
                for (int n = 1; n <= GEOM3D_ACTIONS; n++)
                {
                    // Clip numbers start at 1 and the array at 0, hence n - 1: clip 1 says the
                    // word for "number.1" with Boing, and clip 3 uses Sparkle.
                    clips.Add(new ClipRequest($"{card.TargetName}_{n}_action_sound_{lang}", Speech: Words.Get($"number.{n}", lang), Effect: effects[n - 1]));
                }
            }
        }
    }
}
