/*
 * Advances physics by one frame: each dynamic body is swept along its velocity and slides on what
 * it hits, leftover overlaps are pushed apart, and then contacts are compared with the last step
 * and their events delivered. Sweeps and push-outs record the pairs they meet in a shared found
 * list, which the contact update reads and empties. The shared candidate list is refilled by each
 * query, so its contents last only until the next one. Shapes must be refreshed after a body
 * moves, because later tests read the shapes and not the transforms.
 */
using System.Numerics;

namespace Runeway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return; // physics stands still with time
        // With no colliders left, remaining contacts still need a step to raise their exit events,
        // so they are checked too.
        if (_colliders.Count == 0 && _contacts.Count == 0 && _bodies.Count == 0) return;
        _found.Clear(); // left over only if an earlier step failed half-way
        // Must come first: it fills the collider list of each body and the sets that queries scan,
        // which the phases below rely on.
        PrepareColliders();
        IntegrateBodies(dt);
        ResolvePenetrations();
        UpdateContacts();
        _events.Deliver();
    }

    private void IntegrateBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsDynamic) continue;
            var v = b.Velocity;
            // Gravity enters the velocity before the move, so a body at rest already falls in its
            // first step: at 9.81 and a dt of 0.02 it moves about 0.004.
            if (b.UseGravity) v += Gravity * dt;
            var remaining = v * dt;
            // A body without colliders moves freely. One with colliders and a move shorter than
            // 1e-7 stays put but keeps its new velocity, so gravity can still build up.
            if (remaining.LengthSquared() < 1e-14f || b.Colliders.Count == 0)
            {
                if (b.Colliders.Count == 0 && remaining != Vector3.Zero) b.Transform.Position += remaining;
                b.Velocity = v;
                continue;
            }

            var start = b.Transform.Position;
            var offset = Vector3.Zero;
            // Up to three hits per step, enough to slide from a wall into a corner; motion left
            // after the third is dropped.
            for (int iteration = 0; iteration < 3; iteration++)
            {
                float len = remaining.Length();
                if (len < 1e-6f) break;
                var dir = remaining / len;
                if (!SweepBody(b, offset, dir, len, out var hit, out var mine))
                {
                    offset += remaining;
                    break;
                }
                offset += dir * hit.Distance;
                _found.Add(new Contact
                {
                    A = mine!, B = hit.Collider, IsTrigger = false,
                    Point = hit.Point, Normal = hit.Normal, RelativeVelocity = v - VelocityOf(hit.Collider),
                });
                // Keep only the part of the motion along the surface.
                remaining = dir * (len - hit.Distance);
                // Example: remaining (0.3, -0.4, 0) on a floor with normal (0, 1, 0) gives -0.4,
                // and (0.3, 0, 0) is left. Motion already leading away from the surface is not
                // touched.
                float into = Vector3.Dot(remaining, hit.Normal);
                if (into < 0f) remaining -= hit.Normal * into;
                float vInto = Vector3.Dot(v, hit.Normal);
                if (vInto < 0f) v -= hit.Normal * vInto;
            }

            // Has to run before the shapes are refreshed below, since it sweeps from where they
            // stood at the start of the step.
            FindCrossedTriggers(b, offset);
            b.Transform.Position = start + offset;
            b.Velocity = v;
            RefreshShapes(b);
        }
    }

    /// <summary>The first solid the body's colliders would hit moving <paramref name="length"/> along <paramref name="dir"/> from their shapes shifted by <paramref name="offset"/>.</summary>
    private bool SweepBody(Rigidbody b, Vector3 offset, Vector3 dir, float length, out RaycastHit best, out Collider? mine)
    {
        best = default;
        mine = null;
        // Shared by all the body's colliders, so the body stops at the earliest hit of any of
        // them.
        float bestDistance = length;
        foreach (var m in b.Colliders)
        {
            if (m.IsTrigger) continue;
            // The shapes stay at the start of the step while the body slides, so the distance
            // covered so far is added here.
            var from = m.Shape.Center + offset;
            float r = m.Shape.Radius;
            QuerySwept(from, from + dir * length, r);
            foreach (var o in _candidates)
            {
                if (o.IsTrigger || o.Body == b) continue;
                if (ShapeMath.SphereCast(from, r, dir, bestDistance, o.Shape, out float d, out var n, out var p) && (mine is null || d < bestDistance))
                {
                    bestDistance = d;
                    best = new RaycastHit(o, p, n, d);
                    mine = m;
                }
            }
        }
        return mine is not null;
    }

    /// <summary>Records trigger pairs the body's colliders passed through on the way to <paramref name="offset"/>.</summary>
    private void FindCrossedTriggers(Rigidbody b, Vector3 offset)
    {
        // Sweeps the straight line from start to end, not the bent path of a slide.
        float len = offset.Length();
        if (len < 1e-5f) return;
        var dir = offset / len;
        foreach (var m in b.Colliders)
        {
            var from = m.Shape.Center;
            float r = m.Shape.Radius;
            QuerySwept(from, from + offset, r);
            foreach (var o in _candidates)
            {
                // Pairs already in contact are left to the contact update, which decides whether
                // they go on or end.
                if (o.Body == b || !(m.IsTrigger || o.IsTrigger) || _contacts.Contains(m, o)) continue;
                if (ShapeMath.SphereCast(from, r, dir, len, o.Shape, out _, out var n, out var p))
                {
                    _found.Add(new Contact { A = m, B = o, IsTrigger = true, Point = p, Normal = n, RelativeVelocity = b.Velocity - VelocityOf(o) });
                }
            }
        }
    }

    /// <summary>
    /// Replaces the shared candidates with colliders near the box around both ends of the sweep,
    /// widened by the radius and skin. These are only possible hits; callers still test the shapes.
    /// </summary>
    private void QuerySwept(Vector3 from, Vector3 to, float radius)
    {
        var r = new Vector3(radius + ContactSkin);
        _candidates.Clear();
        Query(Vector3.Min(from, to) - r, Vector3.Max(from, to) + r, _candidates);
    }

    private void ResolvePenetrations()
    {
        // A push can create a new overlap, so a second pass follows when the first moved
        // something. What remains waits for the next step.
        for (int iteration = 0; iteration < 2; iteration++)
        {
            bool moved = false;
            foreach (var b in _bodies)
            {
                if (!b.IsDynamic) continue;
                for (int i = 0; i < b.Colliders.Count; i++)
                {
                    var m = b.Colliders[i];
                    if (m.IsTrigger) continue;
                    _candidates.Clear();
                    Query(m.Shape.Min, m.Shape.Max, _candidates);
                    foreach (var o in _candidates)
                    {
                        if (o == m || o.IsTrigger || o.Body == b) continue;
                        // Measured anew for each candidate, because an earlier push may have moved
                        // either shape.
                        float sep = ShapeMath.Separation(m.Shape, o.Shape, out var n, out var p);
                        if (sep >= 0f) continue;
                        PushApart(b, o, n, -sep, p, m);
                        moved = true;
                    }
                }
            }
            if (!moved) break;
        }
    }

    /// <summary>
    /// Separates an overlapping pair and removes the speed at which they approach; the normal
    /// points from the other collider towards this body. The contact is recorded before velocities
    /// change, so it carries the speed of the impact.
    /// </summary>
    private void PushApart(Rigidbody b, Collider other, Vector3 normal, float depth, Vector3 point, Collider mine)
    {
        var vb = b.Velocity;
        var vo = VelocityOf(other);
        _found.Add(new Contact { A = mine, B = other, IsTrigger = false, Point = point, Normal = normal, RelativeVelocity = vb - vo });
        if (other.Body is { IsDynamic: true } ob)
        {
            float wb = InverseMass(b), wo = InverseMass(ob);
            // The lighter body moves more: masses 1 and 3 give a share of 0.75, so a depth of 0.4
            // moves this body 0.3 and the other 0.1.
            float share = wb / (wb + wo);
            b.Transform.Position += normal * (depth * share);
            ob.Transform.Position -= normal * (depth * (1f - share));
            float approach = Vector3.Dot(vb - vo, normal);
            if (approach < 0f)
            {
                // Cancels the approach exactly, without bounce: masses 1 and 3 closing at 4 give j
                // = 3, changing the velocities by 3 and 1. Bodies already parting keep theirs.
                float j = -approach / (wb + wo);
                vb += normal * (j * wb);
                ob.Velocity = vo - normal * (j * wo);
            }
            RefreshShapes(ob);
        }
        else
        {
            // A static or kinematic collider does not yield, so this body takes the whole depth.
            b.Transform.Position += normal * depth;
            float into = Vector3.Dot(vb, normal);
            if (into < 0f) vb -= normal * into;
        }
        b.Velocity = vb;
        RefreshShapes(b);
    }

    /// <summary>
    /// A mass that is tiny, zero, negative or not finite counts as 1, which keeps the sum of
    /// inverse masses above zero in the divisions.
    /// </summary>
    private static float InverseMass(Rigidbody b) => b.Mass > 1e-6f && float.IsFinite(b.Mass) ? 1f / b.Mass : 1f;

    private static void RefreshShapes(Rigidbody b)
    {
        foreach (var c in b.Colliders) c.RefreshShape();
    }

    private static Vector3 VelocityOf(Collider c) => c.Body?.Velocity ?? Vector3.Zero;
}
