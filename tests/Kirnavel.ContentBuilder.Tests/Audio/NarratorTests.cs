/*
 * Checks that text becomes speech through the espeak-ng program, and tones when that program
 * cannot be found. The speech test needs espeak-ng installed on the machine; the fallback test
 * points the narrator at a path that does not exist. The last test covers the mapping from the
 * language codes used here to the names of the voices.
 */
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Tests.Audio;

public class NarratorTests
{
    public static IEnumerable<object[]> Languages() => ContentLanguages.Codes.Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_is_spoken_by_its_own_espeak_voice(string lang)
    {
        var narrator = new Narrator();
        // Without this check a machine lacking the program would fail further down, on the log or
        // the length, with a less helpful message.
        Assert.True(narrator.IsSpeechAvailable, "espeak-ng must be installed (apt-get install espeak-ng)");
        using var log = new LogCapture();

        var speech = narrator.Speak(Words.Get("phrase.hello").Format(lang, Words.Get("lion", lang)), lang);

        // A voice espeak lacks fails with an error instead of speaking; a tone stand-in would be much shorter.
        Assert.Empty(log.Messages);
        Assert.InRange(speech.Length / (double)Synth.SAMPLE_RATE, 1.0, 8.0);
        Assert.NotEqual(Narrator.Tones("x").Length, speech.Length);
    }

    [Fact]
    public void A_missing_program_gives_tones_one_per_word_and_warns_once()
    {
        // Capturing starts before the narrator is created, so the warning is counted whether it
        // comes from the constructor or from the first call; two calls must still give just one.
        using var log = new LogCapture();
        var narrator = new Narrator("/nonexistent/espeak-ng");

        var three = narrator.Speak("one two three", "en");
        var six = narrator.Speak("one two three four five six", "en");

        Assert.False(narrator.IsSpeechAvailable);
        Assert.Equal("tones", narrator.Description);
        Assert.Equal(1, log.Count("espeak-ng is not available ('/nonexistent/espeak-ng')"));
        Assert.True(six.Length > three.Length);
        Assert.InRange(three.Max(Math.Abs), 0.5f, 0.8f);
        // The fallback is the same samples as Tones gives for the text, so it can be predicted
        // exactly.
        Assert.Equal(three, Narrator.Tones("one two three"));
    }

    [Fact]
    public void The_system_codes_map_to_the_standard_voices()
    {
        Assert.Equal("cs", ContentLanguages.SpeechVoice("cz"));
        Assert.Equal("el", ContentLanguages.SpeechVoice("gr"));
        Assert.Equal("et", ContentLanguages.SpeechVoice("ee"));
        // "cs" is a voice name, not one of the codes used here, so it is refused as input even
        // though "cz" maps to it.
        Assert.Throws<ArgumentException>(() => ContentLanguages.SpeechVoice("cs"));
    }
}
