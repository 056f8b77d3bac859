/*
 * Checks which relative paths ContentPath.TryResolve accepts, from a table of plain paths and
 * attempts to leave the root. The root is never created, so the answers cannot depend on files
 * being there.
 */
using Kirnavel.ContentServing;

namespace Kirnavel.ContentServing.Tests;

public class ContentPathTests
{
    [Theory]
    [InlineData("Animals/datasets/en/AnimalCards.xml", true)]
    [InlineData("Animals/assetbundles/en/Animals", true)]
    [InlineData("../secret", false)]
    [InlineData("Animals/../../secret", false)]
    [InlineData("%2e%2e/secret", false)]
    [InlineData("%252e%252e/secret", false)]
    [InlineData("..%5Csecret", false)]
    [InlineData("Animals//Animals", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/secret", false)]
    [InlineData("Animals/./Animals", false)]
    [InlineData("name%00.xml", false)]
    [InlineData("", false)]
    public void Only_plain_segments_inside_the_folder_resolve(string relative, bool resolves)
    {
        string root = Path.Combine(Path.GetTempPath(), "content-root");
        Assert.Equal(resolves, ContentPath.TryResolve(root, relative, out var full));
        if (resolves)
        {
            // The separator matters: without it a sibling folder such as content-root-old would
            // also pass as a match.
            Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, full);
        }
    }
}
