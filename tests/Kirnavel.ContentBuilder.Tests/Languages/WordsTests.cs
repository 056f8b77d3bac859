/*
 * Checks the table of card titles, names and phrases against the code that depends on it: the
 * product catalogue, the subject painter, the card fonts and the card painter. Three of the tests
 * walk ContentLanguages.Codes, so a language added there is checked without a change here. The
 * tests read static tables, share no state and can run in any order.
 */
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Products;

namespace Kirnavel.ContentBuilder.Tests.Languages;

public class WordsTests
{
    [Fact]
    public void Every_product_of_the_catalogue_has_cards_with_names_in_every_language()
    {
        var catalogue = CatalogueSource.Products(CatalogueSource.BuiltInJson());
        // Sequences are compared item by item, so the samples must list the catalogue's products
        // in the same order too.
        Assert.Equal(catalogue.Select(c => c.ProductName), SampleProducts.All.Select(p => p.ProductName));
        foreach (var sample in SampleProducts.All)
        {
            Assert.InRange(sample.Cards.Count, 3, 6);
            Assert.Equal(sample.Cards.Count, sample.Cards.Select(c => c.TargetName).Distinct().Count());
            foreach (var lang in ContentLanguages.Codes)
            {
                Assert.False(string.IsNullOrWhiteSpace(Words.Get(sample.TitleKey, lang)));
                Assert.All(sample.Cards, c => Assert.False(string.IsNullOrWhiteSpace(Words.Get(c.WordKey, lang))));
            }

            Assert.All(sample.Cards, c => Assert.Contains(c.WordKey, SubjectPainter.Known));
        }
    }

    [Fact]
    public void The_card_font_has_a_glyph_for_every_letter_printed_or_spoken()
    {
        var missing = new List<string>();
        foreach (var key in Words.Keys)
        {
            foreach (var lang in ContentLanguages.Codes)
            {
                string text = Words.Get(key, lang);
                foreach (var face in new[] { FontProvider.Regular, FontProvider.Bold })
                {
                    var glyphs = face.GetGlyphs(text);
                    // A glyph id of 0 means the face lacks the character. Index i pairs text[i]
                    // with its glyph, which holds while each char is a whole character.
                    missing.AddRange(text.Where((ch, i) => glyphs[i] == 0).Select(ch => $"{key}/{lang}: '{ch}'"));
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Phrases_take_the_name_in_every_language()
    {
        foreach (var lang in ContentLanguages.Codes)
        {
            Assert.Contains("Lion", Words.Get("phrase.hello").Format(lang, "Lion"));
        }
    }

    [Fact]
    public void A_translation_with_a_language_missing_is_refused()
    {
        // The bar separates languages, so this text has two entries, too few for the list of
        // languages.
        Assert.Throws<ArgumentException>(() => new Translation("broken", "One|Two"));
    }

    [Fact]
    public void Cards_of_other_languages_print_other_names()
    {
        var sample = SampleProducts.Find("Animals")!;
        using var en = CardPainter.Paint(sample, sample.Cards[0], "en");
        using var ru = CardPainter.Paint(sample, sample.Cards[0], "ru");
        Assert.False(en.Bytes.AsSpan().SequenceEqual(ru.Bytes));
    }
}
