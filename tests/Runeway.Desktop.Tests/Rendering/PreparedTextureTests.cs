using Raylib_cs;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Text;
using Runeway.Game;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// Textures made beforehand off the main thread look as those the GPU finished: a painted sprite
/// whose mipmaps were made on the CPU draws small as with the GPU's own mipmaps, and a font face
/// prepared on a worker is the face raylib's LoadFontEx makes.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class PreparedTextureTests
{
    private static HostLoop OpenWindow(TempFolder data) =>
        HostLoop.Create(new HostOptions { Size = (360, 640), VSync = false, Frames = int.MaxValue, Demo = true, DataDir = data.Path });

    private static Texture2D Upload(byte[] rgba, int width, int height, int mipmaps)
    {
        fixed (byte* data = rgba)
        {
            var texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 });
            if (mipmaps == 1) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    /// <summary>The texture drawn at <paramref name="width"/> x <paramref name="height"/> into a clear target, read back.</summary>
    private static byte[] DrawnAt(Texture2D texture, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, width, height), default, 0f, Color.White);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try { return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray(); }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    [SkippableTheory]
    [InlineData("WheelRuneRing")]
    [InlineData("Pattern7")]
    [InlineData("HudGem")]
    [InlineData("Rounded197x197r30")]
    [InlineData("Rounded560x110r22")]
    public void A_sprite_with_mipmaps_made_on_the_cpu_draws_small_as_with_the_gpus(string name)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var data = new TempFolder();
        using var host = OpenWindow(data);
        var sprite = GameSprites.Painted.Single(s => s.Name == name);
        using var painted = SpritePainting.PaintOne(sprite);
        Assert.Null(painted.Failure);
        // A rounded panel's texture is painted with its middle cut: its own size, not the picture's.
        int w = sprite.PaintedWidth, h = sprite.PaintedHeight;
        var cpu = Upload(painted.Rgba.ToArray(), w, h, MipChain.LevelCount(w, h));
        var gpu = Upload(painted.Rgba[..(w * h * 4)].ToArray(), w, h, 1);
        try
        {
            Assert.Equal(MipChain.LevelCount(w, h), gpu.Mipmaps);
            foreach (int divisor in new[] { 1, 2, 3, 4, 5, 8, 16 })
            {
                int dw = Math.Max(1, w / divisor), dh = Math.Max(1, h / divisor);
                var a = DrawnAt(cpu, dw, dh);
                var b = DrawnAt(gpu, dw, dh);
                int worst = 0;
                long sum = 0;
                for (int i = 0; i < a.Length; i++)
                {
                    int d = Math.Abs(a[i] - b[i]);
                    worst = Math.Max(worst, d);
                    sum += d;
                }
                // Both round at every level, in their own ways: a few steps of 255 here and there, under one on average.
                Assert.True(worst <= 4, $"{name} drawn at {dw}x{dh}: a channel differs by {worst} of 255");
                Assert.True(sum / (double)a.Length < 1.0, $"{name} drawn at {dw}x{dh}: channels differ by {sum / (double)a.Length:0.00} on average");
            }
        }
        finally
        {
            Raylib.UnloadTexture(cpu);
            Raylib.UnloadTexture(gpu);
        }
    }

    [SkippableTheory]
    [InlineData("DejaVuSans.ttf", 20)]
    [InlineData("DejaVuSans.ttf", 80)]
    [InlineData("DejaVuSans-Bold.ttf", 40)]
    public void A_face_prepared_on_a_worker_is_the_face_LoadFontEx_makes(string file, int size)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var data = new TempFolder();
        using var host = OpenWindow(data);
        string path = Path.Combine(WorldFactory.ContentRoot, "fonts", file);
        var codepoints = FontCache.Codepoints;
        var prepared = Task.Run(() => PreparedFont.Load(path, size, codepoints)).GetAwaiter().GetResult();
        var mine = prepared.Upload();
        var theirs = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        try
        {
            Assert.Equal(theirs.BaseSize, mine.BaseSize);
            Assert.Equal(theirs.GlyphCount, mine.GlyphCount);
            Assert.Equal(theirs.GlyphPadding, mine.GlyphPadding);
            for (int i = 0; i < theirs.GlyphCount; i++)
            {
                var (g, h) = (mine.Glyphs[i], theirs.Glyphs[i]);
                Assert.Equal((h.Value, h.OffsetX, h.OffsetY, h.AdvanceX), (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX));
                Assert.Equal(theirs.Recs[i], mine.Recs[i]);
                // Unlike LoadFontEx's, the glyphs keep no copy of their pixels: text is drawn from the atlas.
                Assert.True(g.Image.Data == null, $"glyph {g.Value} keeps a copy of its pixels");
            }
            // The atlas is LoadFontEx's without the empty rows below its glyphs.
            Assert.Equal((theirs.Texture.Width, theirs.Texture.Format), (mine.Texture.Width, mine.Texture.Format));
            Assert.InRange(mine.Texture.Height, 1, theirs.Texture.Height);
            var a = Raylib.LoadImageFromTexture(mine.Texture);
            var b = Raylib.LoadImageFromTexture(theirs.Texture);
            try
            {
                int kept = Raylib.GetPixelDataSize(a.Width, a.Height, a.Format), all = Raylib.GetPixelDataSize(b.Width, b.Height, b.Format);
                Assert.True(new ReadOnlySpan<byte>(a.Data, kept).SequenceEqual(new ReadOnlySpan<byte>(b.Data, kept)), "the atlases differ");
                // Gray and alpha a pixel: what is left out is clear, but for the white mark raylib puts in the
                // bottom right corner for drawing shapes with a font's texture (the game draws them with its own).
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, b.Format);
                var pixels = new ReadOnlySpan<byte>(b.Data, all);
                for (int y = a.Height; y < b.Height; y++)
                {
                    for (int x = 0; x < b.Width; x++)
                    {
                        if (y >= b.Height - 3 && x >= b.Width - 3) continue;
                        Assert.True(pixels[(y * b.Width + x) * 2 + 1] == 0, $"row {y} left out of the atlas holds glyph pixels (at {x})");
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
            Assert.Equal(MipChain.LevelCount(mine.Texture.Width, mine.Texture.Height), mine.Texture.Mipmaps);
        }
        finally
        {
            Raylib.UnloadFont(mine);
            Raylib.UnloadFont(theirs);
        }
    }
}
