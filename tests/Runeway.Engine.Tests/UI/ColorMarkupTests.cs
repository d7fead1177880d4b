/*
 * Pins down how colour tags in label text become coloured runs. ColorMarkup.Parse takes the text
 * and a base colour and returns TextRun pieces, which Describe flattens into one string that a
 * table row can state. The table covers good and malformed tags, a seeded random test looks for
 * input that breaks the parser, and the label test checks that the runs are cached. The last test
 * goes the other way, from colours to tags.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.UI;

public sealed class ColorMarkupTests
{
    /// <summary>
    /// Writes a run as text@RRGGBBAA and joins runs with " | ", so one comparison covers the texts,
    /// colours, order and number of runs. No runs at all gives an empty string.
    /// </summary>
    private static string Describe(IEnumerable<TextRun> runs) => string.Join(" | ", runs.Select(r => $"{r.Text}@{r.Color.ToHexRGBA()}"));

    /// <summary>
    /// A tag counts when its colour is readable and it has a partner; otherwise it stays in the
    /// text as written. A closing tag pairs with the nearest open one, so in
    /// "&lt;color=#FF0000FF&gt;a&lt;color=#00FF00FF&gt;b&lt;/color&gt;" the first tag is left over
    /// and shown. Six digits get alpha FF, neighbouring runs of equal colour merge into one, and
    /// other tags such as &lt;b&gt; pass through.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain@FFFFFFFF")]
    [InlineData("<color=#FF0000FF>red</color>", "red@FF0000FF")]
    [InlineData("<color=#00FF00>six digits</color>", "six digits@00FF00FF")]
    [InlineData("<color=#0000FF80>half</color>", "half@0000FF80")]
    [InlineData("a<color=#FF0000FF>b</color>c", "a@FFFFFFFF | b@FF0000FF | c@FFFFFFFF")]
    [InlineData("a<color=#FF0000FF>b<color=#0000FFFF>c</color>d</color>e", "a@FFFFFFFF | b@FF0000FF | c@0000FFFF | d@FF0000FF | e@FFFFFFFF")]
    [InlineData("<color=red>named</color>", "named@FF0000FF")]
    [InlineData("<color=\"#FF0000\">quoted</color>", "quoted@FF0000FF")]
    [InlineData("<COLOR=#FF0000>upper</color>", "upper@FF0000FF")]
    [InlineData("<color=#FF0000FF></color>", "")]
    [InlineData("<color=#FF0000FF>x</color><color=#FF0000FF>y</color>", "xy@FF0000FF")]
    [InlineData("<b>bold</b>", "<b>bold</b>@FFFFFFFF")]
    [InlineData("<size=40><color=#FF0000>x</color></size>", "<size=40>@FFFFFFFF | x@FF0000FF | </size>@FFFFFFFF")]
    [InlineData("<color=#FF0000FF>never closed", "<color=#FF0000FF>never closed@FFFFFFFF")]
    [InlineData("stray</color>", "stray</color>@FFFFFFFF")]
    [InlineData("<color=#FF0000FF>x</color></color>", "x@FF0000FF | </color>@FFFFFFFF")]
    [InlineData("<color=#F00>x</color>", "<color=#F00>x</color>@FFFFFFFF")]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>@FFFFFFFF")]
    [InlineData("<color=#FF0000FF", "<color=#FF0000FF@FFFFFFFF")]
    [InlineData("<color=>x</color>", "<color=>x</color>@FFFFFFFF")]
    [InlineData("<<color=#FF0000FF>x</color>>", "<@FFFFFFFF | x@FF0000FF | >@FFFFFFFF")]
    [InlineData("<color=#FF0000FF>a<color=#00FF00FF>b</color>", "<color=#FF0000FF>a@FFFFFFFF | b@00FF00FF")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0@FFFFFFFF")]
    public void Colour_markup_is_split_into_runs(string text, string expected)
    {
        Assert.Equal(expected, Describe(ColorMarkup.Parse(text, Color.White)));
    }

    [Fact]
    public void Tag_colours_fade_with_the_label()
    {
        // The tag's alpha is multiplied by the label's: 0x80 is 128 / 255 = 0.502, times 0.5 gives
        // 0.251. That is why the second check compares two decimals and not three.
        var runs = ColorMarkup.Parse("a<color=#FF000080>b</color>", new Color(0, 0, 0, 0.5f));
        Assert.Equal(0.5f, runs[0].Color.A, 3);
        Assert.Equal(0.25f, runs[1].Color.A, 2);
    }

    [Fact]
    public void Markup_never_throws()
    {
        string[] pieces = ["<", ">", "/", "color", "=", "#", "FF00FF", "FF", "</color>", "<color=#00FF00FF>", "\"", "x", " "];
        // The fixed seed makes a failure repeatable, and the text is passed as the assertion
        // message. Texts have 1 to 11 pieces, chosen to form whole, broken and nested tags.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 12)).Select(_ => pieces[random.Next(pieces.Length)]));
            var runs = ColorMarkup.Parse(text, Color.White);
            // Parsing may drop tags but must not add characters, and it must not return empty
            // runs.
            Assert.True(runs.Sum(r => r.Text.Length) <= text.Length, text);
            Assert.DoesNotContain(runs, r => r.Text.Length == 0);
        }
    }

    [Fact]
    public void Label_keeps_its_runs_until_text_or_colour_changes()
    {
        using var world = new World(WorldOptions.ForTests());
        var label = world.CreateObject("Caption").AddComponent<Label>();
        label.Text = "Gems: <color=#FFD700FF>12</color>";
        var runs = label.Runs;
        Assert.Equal("Gems: 12", label.PlainText);
        // Same instance, so reading Runs repeatedly does not parse again. Changing the colour must
        // discard the cache too, because untagged runs carry the label's colour.
        Assert.Same(runs, label.Runs);

        label.Color = Color.Black;
        Assert.NotSame(runs, label.Runs);
        Assert.Equal(Color.Black, label.Runs[0].Color);

        label.Text = "<color=#FF0000>13</color>";
        Assert.Equal("13", label.PlainText);
        // Null text counts as empty: PlainText gives "" and Runs an empty list instead of null.
        label.Text = null!;
        Assert.Equal("", label.PlainText);
        Assert.Empty(label.Runs);
    }

    [Fact]
    public void Colours_are_written_as_eight_hex_digits()
    {
        // A channel is scaled to 255 and rounded, so 0.5 becomes 127.5 and then 80 in hex. Alpha
        // is written even when the colour is opaque.
        Assert.Equal("FF8000FF", UiSystem.ColorToHex(new Color(1, 0.5f, 0)));
        Assert.Equal("<color=#00FF0080>ok</color>", ColorMarkup.Wrap("ok", new Color(0, 1, 0, 0.5f)));
        Assert.Equal("ok", ColorMarkup.Strip(ColorMarkup.Wrap("ok", Color.Red)));
    }
}
