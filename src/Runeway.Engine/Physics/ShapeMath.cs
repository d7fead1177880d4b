using System.Numerics;

namespace Runeway.Engine.Physics;

/// <summary>
/// Narrow-phase geometry on world shapes. Conventions: a separation is the gap between two shapes
/// (negative when they overlap, then its size is the depth to push out); a normal points from the
/// second shape towards the first, i.e. the way the first must move to get out.
/// </summary>
internal static class ShapeMath
{
    private const float Tiny = 1e-6f;

    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Sphere) return SphereSeparation(a.Center, a.Radius, b, out normal, out point);
        if (b.Kind == ShapeKind.Sphere)
        {
            float s = SphereSeparation(b.Center, b.Radius, a, out var n, out _);
            normal = -n;
            point = b.Center + n * b.Radius;
            return s;
        }
        return BoxBoxSeparation(a, b, out normal, out point);
    }

    /// <summary>Separation of a sphere from a shape; <paramref name="point"/> is on the shape's surface.</summary>
    public static float SphereSeparation(Vector3 center, float radius, in WorldShape shape, out Vector3 normal, out Vector3 point)
    {
        if (shape.Kind == ShapeKind.Sphere)
        {
            var d = center - shape.Center;
            float len = d.Length();
            normal = len > Tiny ? d / len : Vector3.UnitY;
            point = shape.Center + normal * shape.Radius;
            return len - radius - shape.Radius;
        }

        var local = shape.ToLocal(center);
        var h = shape.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var gap = local - clamped;
        float gapLen = gap.Length();
        if (gapLen > Tiny)
        {
            normal = shape.DirectionToWorld(gap / gapLen);
            point = shape.ToWorld(clamped);
            return gapLen - radius;
        }

        // Centre inside the box: leave through the nearest face.
        int axis = 0;
        float best = h.X - MathF.Abs(local.X);
        float dy = h.Y - MathF.Abs(local.Y);
        float dz = h.Z - MathF.Abs(local.Z);
        if (dy < best) { best = dy; axis = 1; }
        if (dz < best) { best = dz; axis = 2; }
        float sign = Component(local, axis) < 0 ? -1f : 1f;
        normal = shape.Axis(axis) * sign;
        point = center + normal * best;
        return -(best + radius);
    }

    /// <summary>Separating-axis test; the separation is exact for overlaps and a lower bound of the gap otherwise.</summary>
    public static float BoxBoxSeparation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        var between = a.Center - b.Center;
        float bestSep = float.NegativeInfinity, bestScore = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: covered by the face axes
                axis /= len;
            }
            float ra = Project(a, axis);
            float rb = Project(b, axis);
            float dist = Vector3.Dot(between, axis);
            float sep = MathF.Abs(dist) - ra - rb;
            // Prefer face axes a little: edge axes of nearly parallel boxes give noisy normals.
            float score = edge ? sep - 1e-3f : sep;
            if (score > bestScore)
            {
                bestScore = score;
                bestSep = sep;
                bestAxis = dist < 0 ? -axis : axis;
            }
            if (sep > 0 && !edge)
            {
                bestSep = sep;
                bestAxis = dist < 0 ? -axis : axis;
                break;
            }
        }
        normal = bestAxis;
        point = (a.ClosestPoint(b.Center) + b.ClosestPoint(a.Center)) * 0.5f;
        return bestSep;
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Ray against a shape (unit direction). A ray that starts inside the shape does not hit it,
    /// so a ray from inside a trigger or a body sees what lies beyond.
    /// </summary>
    public static bool Ray(Vector3 origin, Vector3 dir, float maxDistance, in WorldShape shape, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (shape.Kind == ShapeKind.Sphere)
        {
            var m = origin - shape.Center;
            float c = m.LengthSquared() - shape.Radius * shape.Radius;
            if (c <= 0f) return false;
            float b = Vector3.Dot(m, dir);
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(t, 0f);
            normal = Vector3.Normalize(origin + dir * distance - shape.Center);
            return true;
        }

        var o = shape.ToLocal(origin);
        var d = shape.DirectionToLocal(dir);
        var h = shape.HalfExtents;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(o, i), di = Component(d, i), hi = Component(h, i);
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = shape.Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>
    /// Moves a sphere from <paramref name="start"/> along a unit direction and finds where it first
    /// touches the shape (conservative advancement: each step covers the current gap, which can never
    /// overshoot a convex shape). Shapes it already overlaps, or touches without moving into, are not hit.
    /// </summary>
    public static bool SphereCast(Vector3 start, float radius, Vector3 dir, float maxDistance, in WorldShape shape,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        const float Touch = 1e-4f;
        distance = 0f;
        float t = 0f;
        for (int i = 0; i < 48; i++)
        {
            float sep = SphereSeparation(start + dir * t, radius, shape, out normal, out point);
            if (sep <= Touch)
            {
                if (i == 0 && (sep < -Touch || Vector3.Dot(dir, normal) >= -1e-5f)) return false;
                distance = t;
                return true;
            }
            t += sep;
            if (t > maxDistance) return false;
        }
        normal = default;
        point = default;
        return false;
    }

    /// <summary>Signed distance from a point to a box (negative inside), convex along any segment.</summary>
    public static float SignedDistanceToBox(Vector3 p, in WorldShape box)
    {
        var q = Vector3.Abs(box.ToLocal(p)) - box.HalfExtents;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>Separation of a capsule (segment <paramref name="a"/>–<paramref name="b"/>, radius) from a shape.</summary>
    public static float CapsuleSeparation(Vector3 a, Vector3 b, float radius, in WorldShape shape, out Vector3 normal, out Vector3 point)
    {
        Vector3 nearest;
        if (shape.Kind == ShapeKind.Sphere) nearest = ClosestOnSegment(a, b, shape.Center);
        else
        {
            // The signed distance to a convex solid is convex along the segment: a golden-section search finds its minimum.
            const float Phi = 0.618034f;
            float lo = 0f, hi = 1f;
            float x1 = hi - Phi * (hi - lo), x2 = lo + Phi * (hi - lo);
            float f1 = SignedDistanceToBox(Vector3.Lerp(a, b, x1), shape);
            float f2 = SignedDistanceToBox(Vector3.Lerp(a, b, x2), shape);
            for (int i = 0; i < 24; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - Phi * (hi - lo);
                    f1 = SignedDistanceToBox(Vector3.Lerp(a, b, x1), shape);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + Phi * (hi - lo);
                    f2 = SignedDistanceToBox(Vector3.Lerp(a, b, x2), shape);
                }
            }
            float tBest = (lo + hi) * 0.5f;
            // The ends are where the minimum usually is (standing on a floor): compare them exactly.
            float fa = SignedDistanceToBox(a, shape), fb = SignedDistanceToBox(b, shape), fm = SignedDistanceToBox(Vector3.Lerp(a, b, tBest), shape);
            if (fa <= fm && fa <= fb) tBest = 0f;
            else if (fb <= fm) tBest = 1f;
            nearest = Vector3.Lerp(a, b, tBest);
        }
        return SphereSeparation(nearest, radius, shape, out normal, out point);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
