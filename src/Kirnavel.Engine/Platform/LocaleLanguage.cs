using System.Globalization;

namespace Kirnavel.Engine.Platform;

/// <summary>The device language from the POSIX locale variables, as an English language name.</summary>
public static class LocaleLanguage
{
    // The names the system's language table uses, so lookups never depend on the ICU data installed.
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ru"] = "Russian", ["en"] = "English", ["pl"] = "Polish", ["de"] = "German", ["cs"] = "Czech",
        ["sk"] = "Slovak", ["bg"] = "Bulgarian", ["el"] = "Greek", ["hu"] = "Hungarian", ["ro"] = "Romanian",
        ["sl"] = "Slovenian", ["tr"] = "Turkish", ["pt"] = "Portuguese", ["es"] = "Spanish", ["it"] = "Italian",
        ["et"] = "Estonian", ["lt"] = "Lithuanian", ["lv"] = "Latvian", ["ja"] = "Japanese", ["fr"] = "French",
        ["uk"] = "Ukrainian", ["zh"] = "Chinese", ["nl"] = "Dutch",
    };

    /// <summary>Reads LC_ALL, then LC_MESSAGES, then LANG, as the C library does; "C" and "POSIX" mean English.</summary>
    public static string FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getVariable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return FromLocale(value);
            }
        }

        return "English";
    }

    /// <summary>"pl_PL.UTF-8" → "Polish"; an unknown language gives its culture's English name, or "Unknown".</summary>
    public static string FromLocale(string locale)
    {
        var code = locale.Split('.', '@')[0].Split('_', '-')[0].Trim();
        if (code.Length == 0 || code.Equals("C", StringComparison.OrdinalIgnoreCase) || code.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
        {
            return "English";
        }

        if (Names.TryGetValue(code, out var known))
        {
            return known;
        }

        try
        {
            var culture = CultureInfo.GetCultureInfo(code);
            return culture.EnglishName.Split(' ')[0];
        }
        catch (CultureNotFoundException)
        {
            return "Unknown";
        }
    }
}
