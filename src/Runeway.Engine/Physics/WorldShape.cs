/*
 * Describes a sphere or an oriented box as a plain value that the geometry tests can read
 * directly. The two factories fill the fields together, so the bounds agree with the centre, axes
 * and extents; nothing recomputes them later, so a moved shape must be built anew. The conversion
 * methods work from the stored axes, and ClosestPoint goes into box space and back through them.
 */
using System.Numerics;

namespace Runeway.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Box }

/// <summary>
/// A collider's shape placed in world space, computed once per physics step (and on demand for
/// queries) so the narrow phase never walks transforms.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Sphere radius; for a box the radius of its inscribed sphere (used for sweeps).</summary>
    public float Radius;
    public Vector3 HalfExtents;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            HalfExtents = r,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Min = center - r,
            Max = center + r,
        };
    }

    /// <summary>
    /// The rotation must be of unit length: the axes are then orthonormal, which the dot products
    /// in ToLocal rely on.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each world axis sums what the three box axes reach along it: half extents (2, 1, 1)
        // turned 45° about Z give about (2.12, 2.12, 1).
        var extent = Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Radius = MathF.Min(halfExtents.X, MathF.Min(halfExtents.Y, halfExtents.Z)),
            HalfExtents = halfExtents,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Min = center - extent,
            Max = center + extent,
        };
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 DirectionToLocal(Vector3 dir) => new(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>
    /// The index is not checked: anything but 0 or 1 gives Z.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>The point of the solid shape nearest to <paramref name="p"/> (<paramref name="p"/> itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Sphere)
        {
            var d = p - Center;
            float len = d.Length();
            // With a radius of 0 or more, the centre itself returns early, so the division never
            // meets a zero length.
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        // Clamping moves only coordinates beyond a face: with half extents of 1, local (3, 0.5, 0)
        // becomes (1, 0.5, 0).
        var local = Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents);
        return ToWorld(local);
    }

    /// <summary>
    /// Touching bounds count as overlapping. A rotated box does not fill its bounds, so true only
    /// means the shapes may meet.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
