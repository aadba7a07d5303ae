/*
 * Checks TextWrap.Wrap against a made-up character measure, so expected breaks can be counted by
 * hand and no font is needed.
 */
using Desktop.Drawing;

namespace Tests.Desktop;

public class TextWrapTests
{
    /// <summary>Every character one unit wide, CJK two: widths in characters are easy to read.</summary>
    private static float Advance(int codepoint) => codepoint >= 0x2E80 ? 2f : 1f;

    /// <summary>
    /// At width 12, "the save is" takes 11 and " in" would make 14, so the break replaces that
    /// space. At width 10, five wide characters fill a line. Blank lines in the input survive.
    /// </summary>
    [Theory]
    [InlineData("short line", 20f, "short line")]
    [InlineData("the save is in use by another window", 12f, "the save is\nin use by\nanother\nwindow")]
    [InlineData("/a/very/long/path/without/spaces", 10f, "/a/very/lo\nng/path/wi\nthout/spac\nes")]
    [InlineData("游戏无法启动\n\nThe save cannot be read", 8f, "游戏无法\n启动\n\nThe save\ncannot\nbe read")]
    [InlineData("存档正被另一个游戏窗口使用", 10f, "存档正被另\n一个游戏窗\n口使用")]
    public void Lines_break_at_spaces_between_wide_characters_and_inside_words_only_when_they_must(string text, float width, string expected)
    {
        string wrapped = TextWrap.Wrap(text, Advance, width);
        Assert.Equal(expected, wrapped);
        Assert.All(wrapped.Split('\n'), line => Assert.True(line.Sum(c => Advance(c)) <= width, $"'{line}' fits"));
    }
}
