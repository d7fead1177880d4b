namespace Runeway.Desktop.UI;

/// <summary>One piece of a sliced sprite along one edge: where it lies across the image and across the texture (0..1 each).</summary>
internal readonly record struct SlicePiece(float From, float To, float TextureFrom, float TextureTo)
{
    /// <summary>The part of the piece between <paramref name="min"/> and <paramref name="max"/> (a fill's), its texture range cut alike; false when none is.</summary>
    public bool Clip(float min, float max, out SlicePiece clipped)
    {
        float from = MathF.Max(From, min), to = MathF.Min(To, max);
        clipped = default;
        if (to <= from) return false;
        float scale = To > From ? (TextureTo - TextureFrom) / (To - From) : 0f;
        clipped = new SlicePiece(from, to, TextureFrom + (from - From) * scale, TextureFrom + (to - From) * scale);
        return true;
    }
}

/// <summary>
/// The pieces of a sprite painted with its middle cut (<see cref="Engine.Rendering.Sprite.Border"/>) along one
/// edge: the two borders at the share of the image they have in the picture, mapped onto the texture's borders
/// texel for texel, and between them the middle, which takes its picture from the texture's middle line alone
/// (its texels there are all alike, so it looks as the picture's long middle did, drawn at any size).
/// </summary>
internal static class SliceGeometry
{
    /// <summary>Writes the pieces (1, or 3 when the edge is cut) into <paramref name="into"/> and returns their count.</summary>
    public static int Build(int full, int painted, int border, Span<SlicePiece> into)
    {
        if (painted >= full || border <= 0 || full <= 0 || painted <= 0)
        {
            into[0] = new SlicePiece(0f, 1f, 0f, 1f);
            return 1;
        }
        float image = (float)border / full, texture = (float)border / painted;
        into[0] = new SlicePiece(0f, image, 0f, texture);
        into[1] = new SlicePiece(image, 1f - image, 0.5f, 0.5f);
        into[2] = new SlicePiece(1f - image, 1f, 1f - texture, 1f);
        return 3;
    }
}
