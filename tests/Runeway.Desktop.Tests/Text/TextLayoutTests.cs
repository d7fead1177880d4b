/*
 * Checks how TextLayout breaks text into lines, using made-up advances instead of a font so that
 * widths can be counted by hand.
 */
using Runeway.Desktop.Text;

namespace Runeway.Desktop.Tests.Text;

public class TextLayoutTests
{
    /// <summary>Lays out with every character 1 unit wide and returns the lines as text.</summary>
    private static string[] Lines(string text, float width, bool wrap = true)
    {
        // One entry per char keeps the layout's indices equal to string indices, so Start and the
        // exclusive End can slice the text directly. A newline takes no width.
        var cps = text.Select(c => (int)c).ToArray();
        var advances = text.Select(c => c == '\n' ? 0f : 1f).ToArray();
        var layout = new TextLayout();
        layout.Break(cps, advances, width, wrap);
        return layout.Lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    /// <summary>
    /// At width 7, "one two" measures exactly 7 and still fits, while adding " three" would make
    /// 13, so that word moves down. A word wider than the box stays whole, and empty text still
    /// gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 20f, new[] { "one two three" })]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("one two three", 3f, new[] { "one", "two", "three" })]          // each word alone, even the long one
    [InlineData("unbreakable word", 5f, new[] { "unbreakable", "word" })]
    [InlineData("a\nb c", 10f, new[] { "a", "b c" })]
    [InlineData("line\n\nafter a gap", 30f, new[] { "line", "", "after a gap" })]
    [InlineData("", 10f, new[] { "" })]
    public void LinesBreakAtSpacesAndNewlines(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    /// <summary>
    /// The first line is 13 wide against a limit of 3, yet stays in one piece.
    /// </summary>
    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        Assert.Equal(["one two three", "four"], Lines("one two three\nfour", 3f, wrap: false));
    }

    /// <summary>
    /// The first line's advances add up to 5, but only the 2 of "ab" may be reported.
    /// </summary>
    [Fact]
    public void TrailingSpacesDoNotCountTowardsTheWidth()
    {
        var layout = new TextLayout();
        var text = "ab   \ncd";
        layout.Break(text.Select(c => (int)c).ToArray(), text.Select(c => c == '\n' ? 0f : 1f).ToArray(), 100f, true);
        Assert.Equal(2f, layout.Lines[0].Width);
        Assert.Equal(2f, layout.Lines[1].Width);
    }
}
