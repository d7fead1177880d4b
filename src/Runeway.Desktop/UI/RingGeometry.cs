using System.Numerics;

namespace Runeway.Desktop.UI;

/// <summary>
/// Triangles covering only the ring of an image where its picture shows (between two radii from
/// its centre, measured in half-sizes: 1 reaches the middle of an edge), cut to the image's square
/// and, for a radial fill, to the swept angle. A software rasterizer pays for every pixel a quad
/// covers, also the clear ones, so a ring-shaped picture drawn this way costs its ring, not its square.
/// </summary>
internal static class RingGeometry
{
    /// <summary>Sectors of a full turn; a multiple of 8, so the square's corners fall on sector edges when a sweep starts on an axis.</summary>
    public const int Sectors = 48;

    /// <summary>Most vertices <see cref="Build"/> writes: every sector and one cut short, each at most six triangles.</summary>
    public const int MaxVertices = (Sectors + 2) * 18;

    /// <summary>
    /// Writes triangles (three vertices each, in the image's normalised space: (0, 0) lower-left,
    /// (1, 1) upper-right) covering every point whose radius lies in [<paramref name="inner"/>,
    /// <paramref name="outer"/>] and whose angle lies in the sweep from <paramref name="startDegrees"/>
    /// (counter-clockwise from +x) over <paramref name="sweepDegrees"/> (negative: clockwise, 360: a
    /// full turn). Returns the number of vertices written.
    /// </summary>
    public static int Build(float inner, float outer, float startDegrees, float sweepDegrees, Span<Vector2> vertices)
    {
        inner = MathF.Max(inner, 0f);
        if (outer <= inner || sweepDegrees == 0f) return 0;
        sweepDegrees = Math.Clamp(sweepDegrees, -360f, 360f);
        float step = 360f / Sectors;
        int count = (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / step - 1e-4f);
        float sectorDegrees = sweepDegrees / count;
        // The outer edge of a sector is a chord: push it out so that it still encloses the arc.
        float reach = outer / MathF.Cos(MathF.Abs(sectorDegrees) * 0.5f * (MathF.PI / 180f));
        Span<Vector2> polygon = stackalloc Vector2[12];
        Span<Vector2> scratch = stackalloc Vector2[12];
        int n = 0;
        for (int s = 0; s < count; s++)
        {
            var d0 = Direction(startDegrees + s * sectorDegrees);
            var d1 = Direction(startDegrees + (s + 1) * sectorDegrees);
            int k = 0;
            // The inner edge is a chord inside the inner circle: it leaves nothing of the ring out.
            if (inner > 0f)
            {
                polygon[k++] = d0 * inner;
                polygon[k++] = d0 * reach;
                polygon[k++] = d1 * reach;
                polygon[k++] = d1 * inner;
            }
            else
            {
                polygon[k++] = Vector2.Zero;
                polygon[k++] = d0 * reach;
                polygon[k++] = d1 * reach;
            }
            k = ClipToSquare(polygon, k, scratch);
            for (int i = 1; i + 1 < k; i++)
            {
                vertices[n++] = ToNormalized(polygon[0]);
                vertices[n++] = ToNormalized(polygon[i]);
                vertices[n++] = ToNormalized(polygon[i + 1]);
            }
        }
        return n;
    }

    private static Vector2 Direction(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static Vector2 ToNormalized(Vector2 p) => (p + Vector2.One) * 0.5f;

    /// <summary>Cuts a convex polygon to the square [-1, 1]² in place; returns its new vertex count.</summary>
    private static int ClipToSquare(Span<Vector2> polygon, int count, Span<Vector2> scratch)
    {
        for (int edge = 0; edge < 4 && count > 0; edge++)
        {
            int axis = edge & 1;
            float sign = edge < 2 ? 1f : -1f;
            int m = 0;
            for (int i = 0; i < count; i++)
            {
                var a = polygon[i];
                var b = polygon[(i + 1) % count];
                float da = 1f - sign * (axis == 0 ? a.X : a.Y), db = 1f - sign * (axis == 0 ? b.X : b.Y);
                if (da >= 0f) scratch[m++] = a;
                if ((da >= 0f) != (db >= 0f)) scratch[m++] = a + (b - a) * (da / (da - db));
            }
            scratch[..m].CopyTo(polygon);
            count = m;
        }
        return count;
    }
}
