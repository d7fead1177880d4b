using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>A sprite's painted pixels (four bytes each, every mipmap level after the first), or why it could not be painted.</summary>
internal sealed record PaintedSprite(Sprite Sprite, byte[]? Rgba, string? Failure);

/// <summary>
/// Paints sprites on worker threads, all at once, so none is painted on the main thread in the
/// frame that first shows it. Painting needs no window: it can run while the window opens.
/// </summary>
internal static class SpritePainting
{
    /// <summary>Paints every sprite with a generator among <paramref name="sprites"/> (each once), in parallel.</summary>
    public static List<PaintedSprite> Paint(IEnumerable<Sprite> sprites)
    {
        var unique = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            if (s.Generator is not null && seen.Add(s)) unique.Add(s);
        }
        var painted = new PaintedSprite[unique.Count];
        // The largest first, so the long ones do not finish last on one thread.
        var order = Enumerable.Range(0, unique.Count).OrderByDescending(i => (long)unique[i].Width * unique[i].Height).ToArray();
        Parallel.ForEach(order, i => painted[i] = PaintOne(unique[i]));
        return [.. painted];
    }

    public static PaintedSprite PaintOne(Sprite sprite)
    {
        try
        {
            if (!sprite.IsPaintable) throw new ArgumentException($"size {sprite.Width}x{sprite.Height} is not usable");
            // Room for the smaller levels too: they are made here, off the main thread.
            var rgba = new byte[MipChain.TotalBytes(sprite.Width, sprite.Height, 4)];
            sprite.Paint(rgba.AsSpan(0, sprite.Width * sprite.Height * 4));
            MipChain.Build(rgba, sprite.Width, sprite.Height, 4);
            return new PaintedSprite(sprite, rgba, null);
        }
        catch (Exception e)
        {
            return new PaintedSprite(sprite, null, e.Message);
        }
    }
}
