using System.Numerics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Low-poly primitive meshes at the unit sizes the engine's <see cref="Mesh"/> describes, built
/// once per shape (each vertex costs CPU time under software rendering). Round shapes come in
/// coarser copies for when they are small on screen: each level of detail halves the segments
/// around (16, 8, 4) and thins the rings.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>How many levels of detail a round shape has (0 the finest).</summary>
    public const int Details = 3;

    /// <summary>Whether coarser copies of the shape differ from it (flat shapes have one look).</summary>
    public static bool IsRound(Mesh mesh) => mesh.Shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Capsule or PrimitiveShape.Cone or PrimitiveShape.Torus;

    public static Geometry Build(Mesh mesh, int detail = 0)
    {
        detail = Math.Clamp(detail, 0, Details - 1);
        int round = 16 >> detail, rings = detail switch { 0 => 10, 1 => 6, _ => 4 }, tube = detail switch { 0 => 8, 1 => 6, _ => 4 };
        return mesh.Shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Sphere => Ellipsoid(0.5f, 0.5f, rings, round),
            PrimitiveShape.Cylinder => Cylinder(round),
            PrimitiveShape.Capsule => Capsule(rings, round),
            PrimitiveShape.Cone => Cone(round),
            PrimitiveShape.Torus => Torus(mesh.TorusMinorRadius, mesh.ArcDegrees, Math.Max(mesh.ArcDegrees >= 359.9f ? 6 : 3, mesh.Segments >> detail), tube),
            PrimitiveShape.Plane => Flat(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            PrimitiveShape.Quad => Flat(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            _ => throw new ArgumentException($"{mesh.Shape} is not a primitive shape.", nameof(mesh)),
        };
    }

    private static Geometry Box()
    {
        var g = new Geometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.Add(c - u * 0.5f - v * 0.5f, n);
            int b = g.Add(c + u * 0.5f - v * 0.5f, n);
            int d = g.Add(c + u * 0.5f + v * 0.5f, n);
            int e = g.Add(c - u * 0.5f + v * 0.5f, n);
            g.QuadFace(a, b, d, e);
        }
        return g;
    }

    private static Geometry Flat(Vector3 normal, Vector3 u, Vector3 v)
    {
        var g = new Geometry();
        int a = g.Add((-u - v) * 0.5f, normal);
        int b = g.Add((u - v) * 0.5f, normal);
        int c = g.Add((u + v) * 0.5f, normal);
        int d = g.Add((-u + v) * 0.5f, normal);
        g.QuadFace(a, b, c, d);
        return g;
    }

    /// <summary>Radius <paramref name="r"/> across, <paramref name="ry"/> up; smooth normals.</summary>
    private static Geometry Ellipsoid(float r, float ry, int rings, int round)
    {
        var g = new Geometry();
        AddEllipsoidBand(g, r, ry, 0f, rings, 0, rings, round);
        return g;
    }

    /// <summary>Rings <paramref name="from"/>..<paramref name="to"/> of an ellipsoid (ring 0 at the top), centred at height <paramref name="centreY"/>.</summary>
    private static void AddEllipsoidBand(Geometry g, float r, float ry, float centreY, int rings, int from, int to, int round)
    {
        int first = g.Positions.Count;
        for (int i = from; i <= to; i++)
        {
            float phi = MathF.PI * i / rings;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int j = 0; j <= round; j++)
            {
                float theta = 2f * MathF.PI * j / round;
                var unit = new Vector3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                var normal = Vector3.Normalize(new Vector3(unit.X / r, unit.Y / ry, unit.Z / r));
                g.Add(new Vector3(unit.X * r, unit.Y * ry + centreY, unit.Z * r), normal);
            }
        }
        int stride = round + 1;
        for (int i = 0; i < to - from; i++)
        {
            for (int j = 0; j < round; j++)
            {
                int a = first + i * stride + j, b = a + 1, c = a + stride + 1, d = a + stride;
                g.QuadFace(a, b, c, d);
            }
        }
    }

    private static Geometry Cylinder(int round)
    {
        var g = new Geometry();
        AddSide(g, 0.5f, 0.5f, -0.5f, 0.5f, round);
        AddCap(g, 0.5f, 0.5f, Vector3.UnitY, round);
        AddCap(g, -0.5f, 0.5f, -Vector3.UnitY, round);
        return g;
    }

    private static Geometry Cone(int round)
    {
        var g = new Geometry();
        AddSide(g, 0.5f, 0f, -0.5f, 0.5f, round);
        AddCap(g, -0.5f, 0.5f, -Vector3.UnitY, round);
        return g;
    }

    /// <summary>
    /// 1 across and 1 high: a cylinder of half the height between two half-ellipsoid ends, so that
    /// a scale of (1, 2, 1) gives the usual round-ended capsule.
    /// </summary>
    private static Geometry Capsule(int rings, int round)
    {
        var g = new Geometry();
        int half = rings / 2;
        AddEllipsoidBand(g, 0.5f, 0.25f, 0.25f, rings, 0, half, round);
        AddEllipsoidBand(g, 0.5f, 0.25f, -0.25f, rings, half, rings, round);
        AddSide(g, 0.5f, 0.5f, -0.25f, 0.25f, round);
        return g;
    }

    /// <summary>Side of a (truncated) cone from <paramref name="y0"/> (radius <paramref name="r0"/>) to <paramref name="y1"/> (radius <paramref name="r1"/>).</summary>
    private static void AddSide(Geometry g, float r0, float r1, float y0, float y1, int round)
    {
        int first = g.Positions.Count;
        float slope = (r0 - r1) / (y1 - y0);
        for (int j = 0; j <= round; j++)
        {
            float theta = 2f * MathF.PI * j / round;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + Vector3.UnitY * slope);
            g.Add(dir * r0 + Vector3.UnitY * y0, n);
            g.Add(dir * r1 + Vector3.UnitY * y1, n);
        }
        for (int j = 0; j < round; j++)
        {
            int a = first + j * 2;
            if (r1 > 0) g.QuadFace(a, a + 2, a + 3, a + 1);
            else g.Triangle(a, a + 2, a + 1);
        }
    }

    private static void AddCap(Geometry g, float y, float r, Vector3 normal, int round)
    {
        int centre = g.Add(new Vector3(0, y, 0), normal);
        int first = g.Positions.Count;
        for (int j = 0; j <= round; j++)
        {
            float theta = 2f * MathF.PI * j / round;
            g.Add(new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r), normal);
        }
        for (int j = 0; j < round; j++) g.Triangle(centre, first + j, first + j + 1);
    }

    /// <summary>Around +Z in the XY plane, major radius 0.5, from +X towards +Y over <paramref name="arcDegrees"/>; open arcs get flat ends.</summary>
    private static Geometry Torus(float minor, float arcDegrees, int segments, int tube)
    {
        const float major = 0.5f;
        var g = new Geometry();
        float arc = Math.Clamp(arcDegrees, 0.5f, 360f) * MathF.PI / 180f;
        segments = Math.Clamp(segments, 3, 256);
        int stride = tube + 1;
        for (int i = 0; i <= segments; i++)
        {
            float a = arc * i / segments;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= tube; j++)
            {
                float b = 2f * MathF.PI * j / tube;
                var n = radial * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                g.Add(radial * major + n * minor, n);
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < tube; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride + 1, d = a + stride;
                g.QuadFace(a, b, c, d);
            }
        }
        if (arcDegrees < 359.9f)
        {
            AddTubeEnd(g, major, minor, 0f, tube, -1f);
            AddTubeEnd(g, major, minor, arc, tube, 1f);
        }
        return g;
    }

    private static void AddTubeEnd(Geometry g, float major, float minor, float angle, int tube, float side)
    {
        var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var tangent = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0) * side;
        int centre = g.Add(radial * major, tangent);
        int first = g.Positions.Count;
        for (int j = 0; j <= tube; j++)
        {
            float b = 2f * MathF.PI * j / tube;
            g.Add(radial * major + (radial * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b)) * minor, tangent);
        }
        for (int j = 0; j < tube; j++) g.Triangle(centre, first + j, first + j + 1);
    }
}
