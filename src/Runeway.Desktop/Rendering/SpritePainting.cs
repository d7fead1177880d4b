using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// A sprite's painted pixels (four bytes each, every mipmap level after the first), or why it could not be
/// painted. The pixels are held outside the managed heap and freed by <see cref="Dispose"/> once uploaded:
/// as managed arrays they stayed in the large-object heap, tens of megabytes, until a full collection.
/// </summary>
internal sealed unsafe class PaintedSprite : IDisposable
{
    private byte* _data;
    private readonly int _length;

    private PaintedSprite(Sprite sprite, byte* data, int length, string? failure)
    {
        Sprite = sprite;
        _data = data;
        _length = length;
        Failure = failure;
    }

    public static PaintedSprite Failed(Sprite sprite, string why) => new(sprite, null, 0, why);

    /// <summary>Room for <paramref name="length"/> bytes, all clear.</summary>
    public static PaintedSprite Allocate(Sprite sprite, int length) => new(sprite, (byte*)NativeMemory.AllocZeroed((nuint)length), length, null);

    public Sprite Sprite { get; }
    public string? Failure { get; }
    public bool HasPixels => _data != null;

    /// <summary>Level 0 and then every mipmap level; empty once freed or when painting failed.</summary>
    public Span<byte> Rgba => _data == null ? default : new Span<byte>(_data, _length);

    public void Dispose()
    {
        NativeMemory.Free(_data);
        _data = null;
    }
}

/// <summary>
/// Paints sprites on worker threads, so none is painted on the main thread in the frame that first
/// shows it. Painting needs no window: it can run while the window opens.
/// </summary>
internal static class SpritePainting
{
    /// <summary>Paints every sprite with a generator among <paramref name="sprites"/> (each once), in parallel.</summary>
    public static List<PaintedSprite> Paint(IEnumerable<Sprite> sprites)
    {
        using var done = new BlockingCollection<PaintedSprite>();
        PaintInto(sprites, done);
        return [.. done.GetConsumingEnumerable()];
    }

    /// <summary>
    /// Paints them in parallel into <paramref name="done"/>, each as soon as it is finished (the largest first,
    /// so the long ones do not finish last on one thread), then marks it complete. Returns at once.
    /// </summary>
    public static Task PaintInto(IEnumerable<Sprite> sprites, BlockingCollection<PaintedSprite> done)
    {
        var unique = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            if (s.Generator is not null && seen.Add(s)) unique.Add(s);
        }
        unique.Sort((a, b) => ((long)b.Width * b.Height).CompareTo((long)a.Width * a.Height));
        return Task.Run(() =>
        {
            try { Parallel.ForEach(unique, s => done.Add(PaintOne(s))); }
            finally { done.CompleteAdding(); }
        });
    }

    public static PaintedSprite PaintOne(Sprite sprite)
    {
        PaintedSprite? painted = null;
        try
        {
            if (!sprite.IsPaintable) throw new ArgumentException($"size {sprite.Width}x{sprite.Height} is not usable");
            // Room for the smaller levels too: they are made here, off the main thread.
            int w = sprite.PaintedWidth, h = sprite.PaintedHeight;
            painted = PaintedSprite.Allocate(sprite, MipChain.TotalBytes(w, h, 4));
            sprite.Paint(painted.Rgba[..(w * h * 4)]);
            MipChain.Build(painted.Rgba, w, h, 4);
            return painted;
        }
        catch (Exception e)
        {
            painted?.Dispose();
            return PaintedSprite.Failed(sprite, e.Message);
        }
    }
}
