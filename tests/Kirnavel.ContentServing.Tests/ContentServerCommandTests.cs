/*
 * Checks the server's command line at two levels: Parse is called directly for settings and
 * refusals, and the built program is run as a process for its exit codes and printed text.
 */
using Kirnavel.ContentServer;

namespace Kirnavel.ContentServing.Tests;

/// <summary>The content server program's command line: defaults, each option, help, and refusals that name the option.</summary>
public sealed class ContentServerCommandTests
{
    /// <summary>
    /// Each row carries its own function for reading the settings concerned, so one test can
    /// compare single values and tuples. The --site row gives one folder and expects two settings
    /// derived from it, the content folder and the catalogue path.
    /// </summary>
    public static TheoryData<string[], Func<ContentServerOptions, object?>, object?> Options => new()
    {
        { Array.Empty<string>(), o => (o.Urls, o.ContentDir, o.CataloguePath, o.PublicOrigin), ("http://127.0.0.1:47810", "content/build/products", (string?)null, (string?)null) },
        { new[] { "--urls", "http://127.0.0.1:47931;http://[::1]:47931" }, o => o.Urls, "http://127.0.0.1:47931;http://[::1]:47931" },
        { new[] { "--content-dir", "/srv/products" }, o => o.ContentDir, "/srv/products" },
        { new[] { "--catalogue", "cat.json" }, o => o.CataloguePath, "cat.json" },
        { new[] { "--public-origin", "https://cdn.example" }, o => o.PublicOrigin, "https://cdn.example" },
        { new[] { "--site", "/srv/site" }, o => (o.ContentDir, o.CataloguePath), ("/srv/site/content", "/srv/site/v2/products/get") },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_sets_its_setting(string[] args, Func<ContentServerOptions, object?> read, object? expected)
    {
        Assert.Equal(expected, read(ContentServerCommand.Parse(args)));
    }

    /// <summary>
    /// The first value is the text the message must contain and the rest are the arguments. A lone
    /// --urls lacks its value, and --site clashes with --content-dir because both set the content
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--urls", "--urls")]
    [InlineData("--content-dir", "--content-dir")]
    [InlineData("extra", "--catalogue", "a.json", "extra")]
    [InlineData("--site", "--site", "/srv/site", "--content-dir", "/srv/products")]
    public void A_bad_option_is_refused_by_name(string named, params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => ContentServerCommand.Parse(args));
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void The_program_prints_help_and_exits_2_on_a_bad_option()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        foreach (var option in new[] { "--urls <URLS>", "--content-dir <DIR>", "--catalogue <FILE>", "--public-origin <URL>" })
        {
            Assert.Contains(option, help.Out);
        }

        // The misspelt option must be repeated on standard error, so that the user sees which word
        // was refused.
        var bad = Run("--content-dri", "x");
        Assert.Equal(2, bad.Code);
        Assert.Contains("--content-dri", bad.Err);
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => ToolProcess.Run("Kirnavel.ContentServer.dll", args);
}
