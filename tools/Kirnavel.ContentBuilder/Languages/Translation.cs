namespace Kirnavel.ContentBuilder.Languages;

/// <summary>One text in all eighteen languages, given in the order of <see cref="ContentLanguages.Codes"/>.</summary>
public sealed class Translation
{
    private readonly string[] texts;

    public Translation(string key, string joined)
    {
        texts = joined.Split('|').Select(t => t.Trim()).ToArray();
        if (texts.Length != ContentLanguages.Codes.Count || texts.Any(string.IsNullOrEmpty))
        {
            throw new ArgumentException($"'{key}' needs {ContentLanguages.Codes.Count} texts, has {texts.Length}.");
        }

        Key = key;
    }

    public string Key { get; }

    public string this[string languageCode] => texts[ContentLanguages.IndexOf(languageCode)];

    /// <summary>Fills "{0}" of a phrase with <paramref name="value"/> (plain replace: the texts are ours, not format strings).</summary>
    public string Format(string languageCode, string value) => this[languageCode].Replace("{0}", value, StringComparison.Ordinal);
}
