/*
 * Answers ray, swept-sphere and overlap questions by testing each registered collider in turn, not
 * through the grid that a step prepares. Each shape is refreshed just before its test, so a
 * collider moved by code since the last step is seen where it is now. The casts share one check
 * that turns the direction into a unit vector and refuses unusable input, which then reads as no
 * hit. Triggers are skipped unless asked for.
 */
using System.Numerics;

namespace Runeway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; triggers only when <paramref name="hitTriggers"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, maxDistance, out var dir)) return false;
        bool found = false;
        // Shrinks with each hit, so farther colliders fail inside the shape test.
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
            // The first hit may lie exactly at the maximum distance; later ones must be strictly
            // nearer, so on a tie the collider earlier in the list stays.
            if (ShapeMath.Ray(origin, dir, best, c.Shape, out float d, out var n) && (!found || d < best))
            {
                found = true;
                best = d;
                hit = new RaycastHit(c, origin + dir * d, n, d);
            }
        }
        return found;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider along the ray, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        // Cleared before the direction check, so a refused ray leaves no results of an earlier
        // call behind.
        results.Clear();
        if (!TryDirection(direction, maxDistance, out var dir)) return 0;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
            // The full distance is passed each time, unlike in Raycast, because a nearer hit must
            // not hide those behind it.
            if (ShapeMath.Ray(origin, dir, maxDistance, c.Shape, out float d, out var n)) results.Add(new RaycastHit(c, origin + dir * d, n, d));
        }
        // This sort is not stable: hits at equal distances come in no promised order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Moves a sphere along the ray and returns the first collider it would touch; the point is on that collider's surface.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with negative
        // ones; zero is allowed.
        if (!TryDirection(direction, maxDistance, out var dir) || !(radius >= 0f)) return false;
        bool found = false;
        // An unlimited sweep is cut to a million units, so the shape test gets a finite length.
        float best = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
            if (ShapeMath.SphereCast(origin, radius, dir, best, c.Shape, out float d, out var n, out var p) && (!found || d < best))
            {
                found = true;
                best = d;
                hit = new RaycastHit(c, p, n, d);
            }
        }
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
            // Zero separation counts, so a collider that only touches the sphere is included.
            if (ShapeMath.SphereSeparation(center, radius, c.Shape, out _, out _) <= 0f) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Distances along the ray are in world units only because the direction has length 1: (0, 0,
    /// 5) becomes (0, 0, 1). A near-zero, infinite or NaN direction and a negative or NaN distance
    /// give false; an infinite distance passes.
    /// </summary>
    private static bool TryDirection(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        dir = direction / len;
        return true;
    }
}
