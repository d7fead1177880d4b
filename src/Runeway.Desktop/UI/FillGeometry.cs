using System.Numerics;
using Runeway.Engine.UI;

namespace Runeway.Desktop.UI;

/// <summary>
/// The visible part of a filled image, in the image's normalised space ((0, 0) lower-left,
/// (1, 1) upper-right), matching the UI model's own hit test (<see cref="ImageFill"/>).
/// </summary>
internal static class FillGeometry
{
    /// <summary>The visible rectangle of a horizontal or vertical fill.</summary>
    public static (Vector2 Min, Vector2 Max) Linear(FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        bool fromStart = (origin & 1) == 0;
        float lo = fromStart ? 0f : 1f - amount, hi = fromStart ? amount : 1f;
        return method == FillMethod.Vertical ? (new Vector2(0, lo), new Vector2(1, hi)) : (new Vector2(lo, 0), new Vector2(hi, 1));
    }

    /// <summary>
    /// Outline of a radial fill as a fan around the centre: the points on the rectangle's edge
    /// from the origin round to the end of the fill, with every corner passed on the way (the
    /// edge is straight between corners, so the fan covers the swept part exactly). Returns the
    /// number of points written to <paramref name="points"/> (at most 6).
    /// </summary>
    public static int Radial(int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        float start = ImageFill.RadialStartAngle(origin);
        float sweep = amount * 360f;
        float sign = clockwise ? -1f : 1f;
        int n = 0;
        points[n++] = EdgePoint(start);
        // Every origin faces the middle of an edge, so the corners come 45°, 135°, 225° and 315° along the sweep.
        for (float corner = 45f; corner < sweep; corner += 90f) points[n++] = EdgePoint(start + sign * corner);
        points[n++] = EdgePoint(start + sign * sweep);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (counter-clockwise from +x) leaves the unit square.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return new Vector2(0.5f) + dir * t;
    }
}
