using Raylib_cs;

namespace Runeway.Desktop.Text;

/// <summary>One loaded font at one pixel size, with a fast codepoint → glyph table.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly int[] _glyphIndex;

    public FontFace(string path, int pixelSize, int[] codepoints) : this(PreparedFont.Load(path, pixelSize, codepoints), codepoints)
    {
    }

    /// <summary>A face from its prepared glyphs and atlas: only the atlas texture is made here.</summary>
    public FontFace(PreparedFont prepared, int[] codepoints)
    {
        Font = prepared.Upload();
        if (Font.GlyphCount == 0 || Font.Texture.Id == 0)
        {
            Raylib.UnloadFont(Font);
            throw new InvalidDataException($"The font {prepared.Path} could not be loaded.");
        }
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        Rendering.UploadedMemory.Font(AtlasBytes);
        PixelSize = Font.BaseSize;
        int max = 0;
        foreach (var cp in codepoints) max = Math.Max(max, cp);
        _glyphIndex = new int[max + 1];
        Array.Fill(_glyphIndex, -1);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            int cp = Font.Glyphs[i].Value;
            if ((uint)cp < (uint)_glyphIndex.Length) _glyphIndex[cp] = i;
        }
        Fallback = Math.Max(0, IndexOf('?'));
    }

    public Font Font;

    public int PixelSize { get; }
    public int Fallback { get; }

    private int IndexOf(int codepoint) => (uint)codepoint < (uint)_glyphIndex.Length ? _glyphIndex[codepoint] : -1;

    /// <summary>The glyph to draw for <paramref name="codepoint"/> (a question mark when the font lacks it).</summary>
    public int Glyph(int codepoint)
    {
        int i = IndexOf(codepoint);
        return i >= 0 ? i : Fallback;
    }

    /// <summary>Horizontal advance of a glyph at <paramref name="size"/> pixels.</summary>
    public float Advance(int glyph, float size)
    {
        var info = Font.Glyphs[glyph];
        float advance = info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[glyph].Width;
        return advance * size / PixelSize;
    }

    public int CodepointOf(int glyph) => Font.Glyphs[glyph].Value;

    /// <summary>The atlas texture's bytes with its mipmaps.</summary>
    private long AtlasBytes => Rendering.MipChain.TotalBytes(Font.Texture.Width, Font.Texture.Height, Font.Texture.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);

    public void Dispose()
    {
        Rendering.UploadedMemory.Font(-AtlasBytes, -1);
        Raylib.UnloadFont(Font);
    }
}
