/*
 * Pins down which names PathSegment.IsPlain accepts as a single file or folder name, first by
 * their characters and then by their length. The answer is only yes or no: a name with an outer
 * space is refused, not trimmed.
 */
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Tests.Platform;

public class PathSegmentTests
{
    [Theory]
    [InlineData("fox", true)]
    [InlineData("Füchse_2", true)]
    [InlineData("red fox", true)]
    [InlineData("MY_KIRNAVEL_IMG_20270103_101010_001.png", true)]
    [InlineData("Мой кот", true)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(" fox", false)]
    [InlineData("fox ", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../fox", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:fox", false)]
    [InlineData("fox\nINFO forged", false)]
    [InlineData("fox\0", false)]
    public void A_name_is_one_plain_segment_or_refused(string name, bool plain) => Assert.Equal(plain, PathSegment.IsPlain(name));

    /// <summary>
    /// Two limits apply together: 100 characters still pass and 101 do not, and a name under 100
    /// characters can still fail by its UTF-8 size.
    /// </summary>
    [Theory]
    [InlineData(100, 'a', true)]
    [InlineData(101, 'a', false)]
    [InlineData(85, 'ж', true)] // 170 bytes
    [InlineData(90, '猫', false)] // 270 bytes: too long for a file system although under 100 characters
    public void Long_names_are_refused_by_characters_and_by_bytes(int count, char letter, bool plain) =>
        Assert.Equal(plain, PathSegment.IsPlain(new string(letter, count)));
}
