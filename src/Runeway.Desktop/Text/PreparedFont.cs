using System.Runtime.InteropServices;
using Raylib_cs;

namespace Runeway.Desktop.Text;

/// <summary>
/// The half of loading a face that needs no window, done as raylib's LoadFontEx does it: the glyphs
/// rasterized at one pixel size and packed into an atlas image. It runs on any thread; only
/// <see cref="Upload"/>, which makes the atlas texture (its mipmaps made here too), needs the main thread.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>The padding LoadFontEx leaves around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    // The atlas and every mipmap level after it (null for a format the chain does not know: the GPU makes them then),
    // outside the managed heap, freed once uploaded: as an array it stayed in the large-object heap until a full collection.
    private byte* _levels;

    private PreparedFont(string path, int pixelSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas, byte* levels)
    {
        _levels = levels;
        Path = path;
        PixelSize = pixelSize;
        GlyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public string Path { get; }
    public int PixelSize { get; }
    public int GlyphCount { get; }

    public static PreparedFont Load(string path, int pixelSize, int[] codepoints)
    {
        Window.RaylibLog.Install();
        byte[] file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) throw new InvalidDataException($"The font {path} could not be loaded.");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);
        // LoadFontEx leaves each glyph a copy of its pixels cut from the atlas; text is drawn from the atlas
        // texture alone, so the glyphs keep none (about as many bytes again as the atlas).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // The atlas with its mipmaps, made here rather than by the GPU on the main thread.
        int channels = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : atlas.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 0;
        byte* levels = null;
        int bytes = 0;
        if (channels > 0)
        {
            // Only the rows the glyphs use: raylib's atlas is a power of two high, and a third to a half of it stays empty.
            int height = UsedHeight(recs, codepoints.Length, atlas.Height);
            bytes = Rendering.MipChain.TotalBytes(atlas.Width, height, channels);
            levels = (byte*)NativeMemory.Alloc((nuint)bytes);
            var span = new Span<byte>(levels, bytes);
            new ReadOnlySpan<byte>(atlas.Data, atlas.Width * height * channels).CopyTo(span);
            Rendering.MipChain.Build(span, atlas.Width, height, channels);
            // The levels hold the atlas's pixels now: only its size and format are kept.
            Raylib.UnloadImage(atlas);
            atlas.Data = null;
            atlas.Height = height;
        }
        return new PreparedFont(path, pixelSize, codepoints.Length, glyphs, recs, atlas, levels);
    }

    /// <summary>
    /// The atlas rows to keep: down to the lowest glyph and its padding (which texture filtering reads), rounded up
    /// to a multiple of 16 so the first mipmap levels halve it evenly, as they halve the full atlas.
    /// </summary>
    internal static int UsedHeight(Rectangle* recs, int count, int atlasHeight)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int rows = ((int)MathF.Ceiling(bottom) + GlyphPadding + 15) / 16 * 16;
        return Math.Clamp(rows, 1, atlasHeight);
    }

    /// <summary>The face with its atlas texture (main thread); the font then owns the glyphs, the caller unloads it.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new ObjectDisposedException(nameof(PreparedFont));
        var font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = UploadAtlas(),
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        FreeLevels();
        _glyphs = null;
        _recs = null;
        return font;
    }

    private Texture2D UploadAtlas()
    {
        if (_levels == null)
        {
            var plain = Raylib.LoadTextureFromImage(_atlas);
            if (plain.Id != 0) Raylib.GenTextureMipmaps(ref plain);
            return plain;
        }
        var image = _atlas with { Data = _levels, Mipmaps = Rendering.MipChain.LevelCount(_atlas.Width, _atlas.Height) };
        return Raylib.LoadTextureFromImage(image);
    }

    private void FreeLevels()
    {
        NativeMemory.Free(_levels);
        _levels = null;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs == null) return;
        for (int i = 0; i < GlyphCount; i++) Raylib.UnloadImage(_glyphs[i].Image);
        Raylib.MemFree(_glyphs);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        FreeLevels();
        _glyphs = null;
        _recs = null;
    }
}
