namespace Kirnavel.ContentBuilder.Languages;

/// <summary>The system's eighteen language codes, in the catalogue's order, and the speech voice of each.</summary>
public static class ContentLanguages
{
    public static readonly IReadOnlyList<string> Codes = new[]
    {
        "en", "ru", "pl", "de", "cz", "sk", "bg", "gr", "hu", "ro", "sl", "tr", "pt", "es", "it", "ee", "lt", "lv",
    };

    // The system's own codes differ from the standard ones in three places (cz, gr, ee).
    private static readonly Dictionary<string, string> Voices = new(StringComparer.Ordinal)
    {
        ["en"] = "en", ["ru"] = "ru", ["pl"] = "pl", ["de"] = "de", ["cz"] = "cs", ["sk"] = "sk",
        ["bg"] = "bg", ["gr"] = "el", ["hu"] = "hu", ["ro"] = "ro", ["sl"] = "sl", ["tr"] = "tr",
        ["pt"] = "pt", ["es"] = "es", ["it"] = "it", ["ee"] = "et", ["lt"] = "lt", ["lv"] = "lv",
    };

    public static int IndexOf(string code)
    {
        for (int i = 0; i < Codes.Count; i++)
        {
            if (Codes[i] == code)
            {
                return i;
            }
        }

        throw new ArgumentException($"Unknown language code '{code}'.");
    }

    public static bool IsKnown(string code) => Voices.ContainsKey(code);

    public static string SpeechVoice(string code) =>
        Voices.TryGetValue(code, out var voice) ? voice : throw new ArgumentException($"Unknown language code '{code}'.");
}
