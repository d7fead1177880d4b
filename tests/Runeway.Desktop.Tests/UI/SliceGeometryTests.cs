using Runeway.Desktop.UI;
using Runeway.Engine.Rendering;
using Runeway.Game;

namespace Runeway.Desktop.Tests.UI;

/// <summary>
/// A rounded panel painted with its middle cut and drawn in pieces shows, at its own size, the very pixels the
/// whole painting has: each pixel of the picture, taken through the pieces to the cut texture, finds the same
/// colour there. Also when a fill shows only part of it.
/// </summary>
public sealed class SliceGeometryTests
{
    [Theory]
    [InlineData("Rounded197x197r30", true, true)]
    [InlineData("Rounded560x110r22", true, true)]
    [InlineData("Rounded560x110r55", true, false)]
    [InlineData("Rounded160x44r22", true, false)]
    [InlineData("Rounded64x64r32", false, false)]
    public void A_cut_panel_drawn_in_pieces_shows_the_pixels_of_the_whole_painting(string name, bool cutAcross, bool cutDown)
    {
        var sprite = GameSprites.Painted.Single(s => s.Name == name);
        Assert.Equal((cutAcross, cutDown), (sprite.PaintedWidth < sprite.Width, sprite.PaintedHeight < sprite.Height));
        var whole = new Sprite(name + "-whole", sprite.Width, sprite.Height, generator: sprite.Generator);
        var full = Paint(whole);
        var cut = Paint(sprite);
        Span<SlicePiece> xs = stackalloc SlicePiece[3], ys = stackalloc SlicePiece[3];
        int nx = SliceGeometry.Build(sprite.Width, sprite.PaintedWidth, sprite.Border, xs);
        int ny = SliceGeometry.Build(sprite.Height, sprite.PaintedHeight, sprite.Border, ys);
        int wrong = 0;
        string? first = null;
        for (int y = 0; y < sprite.Height; y++)
        {
            int ty = Texel(ys[..ny], (y + 0.5f) / sprite.Height, sprite.PaintedHeight);
            for (int x = 0; x < sprite.Width; x++)
            {
                int tx = Texel(xs[..nx], (x + 0.5f) / sprite.Width, sprite.PaintedWidth);
                int a = (y * sprite.Width + x) * 4, b = (ty * sprite.PaintedWidth + tx) * 4;
                if (full.AsSpan(a, 4).SequenceEqual(cut.AsSpan(b, 4))) continue;
                wrong++;
                first ??= $"({x}, {y}) shows texel ({tx}, {ty})";
            }
        }
        Assert.True(wrong == 0, $"{wrong} pixels of {name} differ from the whole painting, first {first}");
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.02f, 0.97f)]
    [InlineData(0.5f, 1f)]
    public void A_fill_cuts_the_pieces_where_it_would_cut_the_whole_picture(float min, float max)
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[3];
        int n = SliceGeometry.Build(340, 52, 22, pieces);
        Assert.Equal(3, n);
        float covered = 0f;
        for (int i = 0; i < n; i++)
        {
            if (!pieces[i].Clip(min, max, out var part)) continue;
            covered += part.To - part.From;
            // Inside the fill every place keeps the texture place the whole piece gave it.
            foreach (float at in new[] { part.From, (part.From + part.To) / 2f, part.To })
                Assert.Equal(TextureAt(pieces[i], at), TextureAt(part, at), 5);
        }
        Assert.Equal(max - min, covered, 5);
    }

    private static float TextureAt(SlicePiece p, float at) =>
        p.To > p.From ? p.TextureFrom + (at - p.From) / (p.To - p.From) * (p.TextureTo - p.TextureFrom) : p.TextureFrom;

    /// <summary>The texel a place across the picture samples at its own size (bilinear at a texel's centre is that texel).</summary>
    private static int Texel(ReadOnlySpan<SlicePiece> pieces, float at, int painted)
    {
        foreach (var p in pieces)
        {
            if (at < p.From || at > p.To) continue;
            return Math.Clamp((int)MathF.Floor(TextureAt(p, at) * painted), 0, painted - 1);
        }
        throw new InvalidOperationException($"no piece holds {at}");
    }

    private static byte[] Paint(Sprite sprite)
    {
        var rgba = new byte[sprite.PaintedWidth * sprite.PaintedHeight * 4];
        sprite.Paint(rgba);
        return rgba;
    }
}
