using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Rendering;

/// <summary>
/// A sprite's pixels as the texture holds them: four bytes each (red, green, blue, alpha), row 0
/// at the top. A colour written here is stored at once as bytes, so painting needs no second,
/// four times larger picture of floating-point colours.
/// </summary>
public readonly ref struct SpritePixels
{
    private readonly Span<byte> _rgba;

    public SpritePixels(Span<byte> rgba)
    {
        if (rgba.Length % 4 != 0) throw new ArgumentException($"{rgba.Length} bytes are no whole number of pixels", nameof(rgba));
        _rgba = rgba;
    }

    /// <summary>The number of pixels.</summary>
    public int Length => _rgba.Length / 4;

    public Color this[int index]
    {
        get
        {
            var p = _rgba.Slice(index * 4, 4);
            return new Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
        }
        set
        {
            var p = _rgba.Slice(index * 4, 4);
            p[0] = value.R8;
            p[1] = value.G8;
            p[2] = value.B8;
            p[3] = value.A8;
        }
    }
}
