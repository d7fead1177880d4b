/*
 * Pins the conversion between float colour channels and hex text in both directions, and the
 * limits of Lerp. Writing clamps each channel and rounds it to a byte; parsing takes six or eight
 * hex digits after an optional hash and refuses the rest.
 */
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Tests.Mathematics;

public sealed class ColorTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF", "FF0000")]
    [InlineData(0f, 0f, 0f, 0f, "00000000", "000000")]
    [InlineData(0.5f, 0.25f, 1f, 0.5f, "8040FF80", "8040FF")]
    [InlineData(2f, -1f, 0.999f, 1f, "FF00FFFF", "FF00FF")]   // out of range channels are clamped
    public void Colours_write_upper_case_hex(float r, float g, float b, float a, string rgba, string rgb)
    {
        var c = new Color(r, g, b, a);
        Assert.Equal(rgba, c.ToHexRGBA());
        Assert.Equal(rgb, c.ToHexRGB());
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    public void Hex_text_parses_with_or_without_hash_and_alpha(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
        Assert.True(Color.TryParseHex("#" + c.ToHexRGBA(), out var again));
        Assert.Equal(c, again);
    }

    /// <summary>
    /// Length alone can't sort these out: "GG0000" and "+F0000" have six characters and "0xFF0000"
    /// has eight, so each character must be checked as a hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF00")]
    [InlineData("GG0000")]
    [InlineData(" FF0000")]
    [InlineData("FF0000 ")]
    [InlineData("#FF00000")]
    [InlineData("0xFF0000")]
    [InlineData("+F0000")]
    public void Malformed_hex_text_is_refused(string text)
    {
        Assert.False(Color.TryParseHex(text, out var c));
        Assert.Equal(default, c);
    }

    [Fact]
    public void Lerp_clamps_its_fraction()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
    }
}
