using System.Numerics;

namespace Runeway.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Which part of a filled image shows. Points are normalised to the image rectangle: (0, 0) the
/// lower-left corner, (1, 1) the upper-right. Origins: horizontal 0 left, 1 right; vertical
/// 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left. Clockwise is as seen on the screen.
/// </summary>
public static class ImageFill
{
    public static bool IsFilled(FillMethod method, int origin, float amount, bool clockwise, Vector2 point)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return false;
        if (amount >= 1f) return true;
        switch (method)
        {
            case FillMethod.Horizontal:
                return (origin & 1) == 0 ? point.X <= amount : point.X >= 1f - amount;
            case FillMethod.Vertical:
                return (origin & 1) == 0 ? point.Y <= amount : point.Y >= 1f - amount;
            default:
                return SweptFraction(origin, clockwise, point) <= amount;
        }
    }

    /// <summary>Direction of a radial fill's origin from the centre, in degrees counter-clockwise from +x (bottom -90, right 0, top 90, left 180).</summary>
    public static float RadialStartAngle(int origin) => (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };

    /// <summary>How far round from the origin, in turns (0..1), a radial fill reaches the point.</summary>
    public static float SweptFraction(int origin, bool clockwise, Vector2 point)
    {
        var d = point - new Vector2(0.5f, 0.5f);
        if (d == Vector2.Zero) return 0f;
        float start = RadialStartAngle(origin);
        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float swept = clockwise ? start - angle : angle - start;
        swept %= 360f;
        if (swept < 0f) swept += 360f;
        return swept / 360f;
    }
}
