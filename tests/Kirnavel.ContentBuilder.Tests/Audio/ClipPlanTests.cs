/*
 * Checks the names of the clips planned for a product and a language, without making any sound.
 * ClipPlan.For yields the clips, and the tests compare their names with the ones the game views
 * ask for. Some clips carry a language suffix and others do not, depending on the product, so the
 * expected names are spelled out for each.
 */
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Content;

namespace Kirnavel.ContentBuilder.Tests.Audio;

public class ClipPlanTests
{
    /// <summary>
    /// Passes the product's name and not the sample itself, so each case is listed under a readable
    /// name; the test looks the sample up again.
    /// </summary>
    public static IEnumerable<object[]> Products() => SampleProducts.All.Select(p => new object[] { p.ProductName });

    [Theory]
    [MemberData(nameof(Products))]
    public void Every_card_has_its_story_and_every_name_is_a_unique_asset_name(string product)
    {
        var sample = SampleProducts.Find(product)!;
        foreach (var lang in new[] { "en", "cz", "gr", "ee" })
        {
            var names = ClipPlan.For(sample, lang).Select(c => c.Name).ToList();
            // Clips are stored and loaded by name, so two with the same name could not both be
            // reached.
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.All(names, n => Assert.True(ContentBundleWriter.IsValidAssetName(n), n));
            // For the card "lion" and the language "en" this expects lion_story_sound_en.
            Assert.All(sample.Cards, c => Assert.Contains($"{c.TargetName}_story_sound_{lang}", names));
        }
    }

    // The names the game views load by name, per view; a wrong suffix would leave the game silent.
    [Theory]
    [InlineData("MachinesSpaceDinos", "en", "mech_back_sound_en,dino_back_sound_en,cosmos_back_sound_en,mech_action_sound,mech_walk_sound,tyrannosaurus_action_sound,triceratops_action_sound", "robot_action_sound,rocket_action_sound")]
    [InlineData("Animals", "ru", "animals_back_sound_ru,lion_action_sound,bear_action_sound", "animals_back_sound_en,lion_action_sound_ru")]
    [InlineData("Kindergarten", "cz", "circle_action_sound_cz,cube_1_action_sound_cz,cube_2_action_sound_cz,cube_3_action_sound_cz,pyramid_3_action_sound_cz,circle_init_sound_cz", "circle_1_action_sound_cz,cube_action_sound,cube_4_action_sound_cz")]
    [InlineData("TinyColoring", "de", "teddybear_action_sound_de,kitten_action_sound,ttcoloring_back_sound_de", "teddybear_action_sound,kitten_action_sound_de")]
    [InlineData("TinyButterflyColoring", "gr", "teddybear_action_sound_gr,bee_action_sound", "teddybear_action_sound")]
    [InlineData("NewYear", "ee", "snowman_action_sound,gift_action_sound,snowman_walk_sound,ny_back_sound_ee", "gift_walk_sound")]
    [InlineData("Transport", "lv", "car_story_sound_lv,car_drive_sound,airplane_action_sound", "airplane_drive_sound")]
    public void Views_find_their_clips_under_the_names_they_load(string product, string lang, string present, string absent)
    {
        var names = ClipPlan.For(SampleProducts.Find(product)!, lang).Select(c => c.Name).ToHashSet();
        Assert.All(present.Split(','), n => Assert.Contains(n, names));
        // The absent names catch a clip planned under the wrong rule: for Transport,
        // car_drive_sound must exist but airplane_drive_sound must not, and for Animals,
        // lion_action_sound must not gain a "_ru".
        Assert.All(absent.Split(','), n => Assert.DoesNotContain(n, names));
    }

    [Fact]
    public void Language_free_clips_carry_no_language_suffix_and_are_shared_between_languages()
    {
        var sample = SampleProducts.Find("MachinesSpaceDinos")!;
        // Clips with a loop variant are left out of the comparison. The rest must match in order
        // as well as in name, since Assert.Equal compares the sequences element by element.
        var en = ClipPlan.For(sample, "en").Where(c => c.IsLanguageFree && c.LoopVariant is null).Select(c => c.Name);
        var ru = ClipPlan.For(sample, "ru").Where(c => c.IsLanguageFree && c.LoopVariant is null).Select(c => c.Name);
        Assert.Equal(en, ru);
    }
}
