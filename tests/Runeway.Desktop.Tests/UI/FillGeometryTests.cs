/*
 * Checks the shapes FillGeometry builds for partly filled images. The radial test builds a fan,
 * scatters random points over the unit square and counts those where InFan, which works on the
 * triangles, disagrees with ImageFill.IsFilled, the UI's own rule. Linear fills are compared with
 * exact corner coordinates, and an amount of zero must yield no points.
 */
using System.Numerics;
using Runeway.Desktop.UI;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.UI;

public class FillGeometryTests
{
    /// <summary>Whether <paramref name="p"/> lies in one of the fan's triangles around the centre.</summary>
    private static bool InFan(ReadOnlySpan<Vector2> points, Vector2 p)
    {
        var c = new Vector2(0.5f);
        // The points are only the fan's rim and the centre is added here, so n points make n - 1
        // triangles and fewer than two contain nothing.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            float d1 = Cross(points[i] - c, p - c), d2 = Cross(points[i + 1] - points[i], p - points[i]), d3 = Cross(c - points[i + 1], p - points[i + 1]);
            // Mixed signs put p outside. Accepting either uniform sign lets clockwise and
            // counter-clockwise fans share this test, and a zero, on an edge, counts as inside.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [InlineData(0, 0.3f, true)]
    [InlineData(1, 0.55f, false)]
    [InlineData(2, 0.62f, true)]
    [InlineData(3, 0.9f, false)]
    [InlineData(2, 0.12f, false)]
    [InlineData(0, 0.999f, true)]
    public void TheDrawnFanCoversExactlyThePointsTheUiCountsAsFilled(int origin, float amount, bool clockwise)
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = FillGeometry.Radial(origin, amount, clockwise, fan);
        // Seeded from the case, so a failure repeats with the same points.
        var random = new Random(origin * 100 + (int)(amount * 1000));
        int mismatches = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector2(random.NextSingle(), random.NextSingle());
            float swept = ImageFill.SweptFraction(origin, clockwise, p);
            // At amount 0.999 this skips the whole unfilled sliver, so that case only checks that
            // the rest is covered.
            if (MathF.Abs(swept - amount) < 0.003f || swept < 0.003f || swept > 0.997f) continue; // on a boundary
            if (InFan(fan[..n], p) != ImageFill.IsFilled(FillMethod.Radial360, origin, amount, clockwise, p)) mismatches++;
        }
        Assert.Equal(0, mismatches);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, 0f, 0f, 1f, 0.4f)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, 0f, 0.6f, 1f, 1f)]
    public void LinearFillsShowTheRightStrip(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (min, max) = FillGeometry.Linear(method, origin, amount);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    [Fact]
    public void NothingIsDrawnForAnEmptyFill()
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        Assert.Equal(0, FillGeometry.Radial(0, 0f, true, fan));
    }
}
