using System.Numerics;
using Runeway.Desktop.UI;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.UI;

public class RingGeometryTests
{
    private static bool InTriangles(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            float d1 = Cross(v[i + 1] - v[i], p - v[i]), d2 = Cross(v[i + 2] - v[i + 1], p - v[i + 1]), d3 = Cross(v[i] - v[i + 2], p - v[i + 2]);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Area(ReadOnlySpan<Vector2> v)
    {
        float area = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3) area += MathF.Abs(Cross(v[i + 1] - v[i], v[i + 2] - v[i])) * 0.5f;
        return area;
    }

    /// <summary>
    /// Every point of the picture's ring (and of the swept part of a fill) is covered, nothing
    /// leaves the image's square, and the clear middle and corners are mostly left out.
    /// </summary>
    [Theory]
    [InlineData(0.84f, 1.0f, 0f, 360f, 0.32f)]     // the wheel's power band, whole
    [InlineData(0.3f, 0.94f, 0f, 360f, 0.75f)]     // the rune ring
    [InlineData(0.5f, 1.2f, 0f, 360f, 0.95f)]      // a glow reaching into the corners
    [InlineData(0f, 0.99f, 0f, 360f, 0.80f)]       // a disc: only the corners go
    [InlineData(0.84f, 1.0f, 90f, 200f, 0.18f)]    // the power fill from the top, counter-clockwise
    [InlineData(0.84f, 1.0f, 90f, -77f, 0.08f)]    // ... and clockwise, part of a sector
    [InlineData(0.6f, 1.5f, 180f, -359.9f, 1.0f)]  // nearly a full turn cut by the square
    public void TheRingCoversItsPixelsAndLittleElse(float inner, float outer, float start, float sweep, float maxAreaFraction)
    {
        var v = new Vector2[RingGeometry.MaxVertices];
        int n = RingGeometry.Build(inner, outer, start, sweep, v);
        var tris = v.AsSpan(0, n);
        foreach (var p in tris) Assert.True(p.X is >= -1e-5f and <= 1.00001f && p.Y is >= -1e-5f and <= 1.00001f, $"vertex {p} is outside the image");
        Assert.True(Area(tris) <= maxAreaFraction, $"the ring covers {Area(tris):0.000} of the square");

        var random = new Random(7 + (int)(inner * 100) + (int)sweep);
        int missed = 0, checkedPoints = 0;
        for (int i = 0; i < 6000; i++)
        {
            var p = new Vector2(random.NextSingle(), random.NextSingle());
            var d = (p - new Vector2(0.5f)) * 2f;
            float r = d.Length();
            if (r < inner + 0.002f || r > outer - 0.002f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float swept = (sweep < 0 ? start - angle : angle - start) % 360f;
            if (swept < 0f) swept += 360f;
            if (swept < 0.2f || swept > MathF.Abs(sweep) - 0.2f) continue; // on the sweep's edge
            checkedPoints++;
            if (!InTriangles(tris, p)) missed++;
        }
        Assert.True(checkedPoints > 200, $"only {checkedPoints} points checked");
        Assert.Equal(0, missed);
    }

    /// <summary>A radial fill drawn as a ring shows the same part of the picture as the fan the UI counts as filled.</summary>
    [Theory]
    [InlineData(2, 0.3f, false)]
    [InlineData(2, 0.71f, true)]
    [InlineData(0, 0.05f, true)]
    public void AFilledRingStopsWhereTheFillStops(int origin, float amount, bool clockwise)
    {
        var v = new Vector2[RingGeometry.MaxVertices];
        int n = RingGeometry.Build(0.5f, 1.0f, ImageFill.RadialStartAngle(origin), (clockwise ? -360f : 360f) * amount, v);
        var random = new Random(origin + (int)(amount * 100));
        int wrong = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector2(random.NextSingle(), random.NextSingle());
            float r = ((p - new Vector2(0.5f)) * 2f).Length();
            float swept = ImageFill.SweptFraction(origin, clockwise, p);
            if (r is < 0.51f or > 0.99f || MathF.Abs(swept - amount) < 0.003f || swept < 0.003f) continue;
            bool filled = ImageFill.IsFilled(FillMethod.Radial360, origin, amount, clockwise, p);
            // Outside the fill nothing may show; inside it every point must.
            if (InTriangles(v.AsSpan(0, n), p) != filled) wrong++;
        }
        Assert.Equal(0, wrong);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 360f)]
    [InlineData(0.9f, 0.4f, 360f)]
    [InlineData(0.2f, 1f, 0f)]
    public void NothingIsDrawnForAnEmptyRing(float inner, float outer, float sweep) =>
        Assert.Equal(0, RingGeometry.Build(inner, outer, 0f, sweep, new Vector2[RingGeometry.MaxVertices]));

    /// <summary>The radii read from a picture enclose every pixel that is not clear, and only those.</summary>
    [Fact]
    public void TheFootprintOfABandIsItsRing()
    {
        const int size = 128;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                if (r is >= 0.6f and <= 0.9f) rgba[(y * size + x) * 4 + 3] = 1;
            }
        }
        var (inner, outer) = SpriteFootprint.Radii(rgba, size, size);
        Assert.InRange(inner, 0.55f, 0.6f);
        Assert.InRange(outer, 0.9f, 0.95f);
        Assert.Equal((0f, 0f), SpriteFootprint.Radii(new byte[size * size * 4], size, size));
    }
}
