using System.Numerics;

namespace Runeway.Engine.UI;

/// <summary>Four corners of a possibly rotated rectangle, in the order bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    public int Length => 4;

    public Vector2 this[int index] => index switch
    {
        0 => BottomLeft,
        1 => TopLeft,
        2 => TopRight,
        3 => BottomRight,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A quad has corners 0 to 3."),
    };

    public Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>The axis-aligned box around the corners.</summary>
    public Rect Bounds => Rect.FromMinMax(
        Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight)),
        Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight)));
}
