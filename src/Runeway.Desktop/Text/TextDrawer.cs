using System.Numerics;
using Raylib_cs;

namespace Runeway.Desktop.Text;

/// <summary>Draws and measures text glyph by glyph, so that spans (no strings) can be drawn without allocating.</summary>
internal sealed class TextDrawer
{
    public const float LineHeight = 1.18f;

    public TextDrawer(FontCache fonts) => Fonts = fonts;

    public FontCache Fonts { get; }

    public float Measure(ReadOnlySpan<char> text, float size, FontStyle style = FontStyle.Regular)
    {
        var face = Fonts.Face(size, style);
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += face.Advance(face.Glyph(CodepointAt(text, ref i)), size);
        return w;
    }

    /// <summary>One line at <paramref name="topLeft"/> (window pixels, y down); returns the x where it ended.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        var face = Fonts.Face(size, style);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int glyph = face.Glyph(CodepointAt(text, ref i));
            int cp = face.CodepointOf(glyph);
            if (cp != ' ') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(x, topLeft.Y), size, color);
            x += face.Advance(glyph, size);
        }
        return x;
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[++i]);
        }
        return c;
    }
}
