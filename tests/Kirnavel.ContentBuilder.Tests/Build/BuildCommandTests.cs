namespace Kirnavel.ContentBuilder.Tests.Build;

/// <summary>The content builder's program as people run it: its help, and a bad option named with exit code 2 before any work.</summary>
public sealed class BuildCommandTests
{
    [Fact]
    public void The_program_prints_help_and_exits_2_on_a_bad_option()
    {
        using var folder = new TempFolder();
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        foreach (var option in new[] { "--out <DIR>", "--products <A,B>", "--langs <en,ru>", "--cards-langs <en>", "--espeak <PATH>", "--jobs <N>", "--force" })
        {
            Assert.Contains(option, help.Out);
        }

        var bad = Run("--out", folder.Path, "--jobs", "none");
        Assert.Equal(2, bad.Code);
        Assert.Contains("--jobs", bad.Err);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => ToolProcess.Run("Kirnavel.ContentBuilder.dll", args);
}
