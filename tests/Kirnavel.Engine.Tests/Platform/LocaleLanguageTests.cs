/*
 * Checks that the language and the data folder are derived from environment variables, using
 * lookups passed in by the test instead of the real environment.
 */
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Tests.Platform;

public class LocaleLanguageTests
{
    /// <summary>
    /// The first variable that is set decides alone: "C" in LC_ALL gives English even though LANG
    /// is Russian.
    /// </summary>
    [Theory]
    [InlineData("pl_PL.UTF-8", null, null, "Polish")]
    [InlineData(null, "cs_CZ.UTF-8", "en_US.UTF-8", "Czech")]
    [InlineData(null, null, "el_GR.UTF-8", "Greek")]
    [InlineData(null, null, "et_EE", "Estonian")]
    [InlineData(null, null, "ja_JP.UTF-8", "Japanese")]
    [InlineData("C", null, "ru_RU.UTF-8", "English")]
    [InlineData(null, null, null, "English")]
    public void Lc_all_then_lc_messages_then_lang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LocaleLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Data_folder_follows_xdg_data_home_or_defaults_under_home()
    {
        // The lookup answers one name and gives null for the others.
        Assert.Equal("/x/kirnavel", SystemPlatform.DefaultDataDir(k => k == "XDG_DATA_HOME" ? "/x" : null));
        Assert.Equal("/home/u/.local/share/kirnavel", SystemPlatform.DefaultDataDir(k => k == "HOME" ? "/home/u" : null));
    }
}
