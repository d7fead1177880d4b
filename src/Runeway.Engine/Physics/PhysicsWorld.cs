using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>
/// Integrates bodies and reports contacts once per frame (the physics phase of <see cref="World.Step"/>).
///
/// <para><b>Who takes part.</b> A collider takes part while it is enabled on an active object. Its
/// body is the nearest <see cref="Rigidbody"/> on its object or a parent, when that body is enabled;
/// a collider without one is static, or moved by code (it follows its transform every step).
/// Colliders of one body never meet each other.</para>
///
/// <para><b>Which pairs raise events.</b> A pair is tracked only when at least one side has a body
/// (kinematic or not): two body-less colliders never raise events, even when code moves one into
/// the other. Anything moved by code that must be noticed by triggers (the player) therefore
/// carries a kinematic body; a static trigger moved by code into such a body raises events too.
/// <list type="bullet">
/// <item>Trigger pair: at least one side is a trigger. Raises <c>OnTriggerEnter</c> on the step the
/// shapes start to overlap and <c>OnTriggerExit</c> on the step they stop.</item>
/// <item>Collision pair: both sides solid and at least one has a non-kinematic body. Raises
/// <c>OnCollisionEnter</c> when they first touch and <c>OnCollisionExit</c> when they part by more
/// than <see cref="ContactSkin"/> (so a body resting on a floor stays in one contact). Kinematic
/// against static or kinematic raises nothing and blocks nothing.</item>
/// </list></para>
///
/// <para><b>Switching off and destruction.</b> A pair ends, with its exit event, at the next step
/// after either collider is switched off (component disabled or object deactivated), destroyed,
/// turns trigger or solid, or loses the body that made the pair count. Switching a collider back
/// on while it overlaps raises enter again at the next step. Exit events reach only the sides
/// that are still alive and on an active object; the switched-off collider's own object (when
/// still active) hears the exit too.</para>
///
/// <para><b>Delivery.</b> Contacts are collected first and the callbacks run after the whole step,
/// exits before enters. Each side's callback goes to every live component of the collider's object
/// and, when the collider's body is on a different object, to that object's components as well
/// (disabled components included, so a callback can switch its component on). A callback may
/// destroy objects or switch colliders: later callbacks of the same step skip what is gone, and
/// the physics lists change only at the next step. The physics phase comes before the updates, so
/// what code moves or switches during a frame is seen by the next frame's step.</para>
///
/// <para><b>Motion.</b> Each step (skipped while the scaled frame time is 0) a non-kinematic body
/// gets gravity when it uses it, then moves by its velocity with a swept test: its spheres (for a
/// box, the inscribed sphere) stop at the first solid they would hit within the step and slide
/// along it, so fast small bodies do not pass through thin walls; triggers crossed on the way are
/// entered (and left at the next step) even when the body jumps past them. Overlaps left over are
/// pushed out along the shallowest direction (between two bodies, shared by mass), and the
/// velocity into the surface is removed (no bounce, no friction). Kinematic bodies and body-less
/// colliders are where code puts them: they are not swept, so a respawn teleport enters no
/// trigger on the way.</para>
///
/// <para><b>Queries</b> (<see cref="Raycast"/>, <see cref="RaycastAll(Vector3, Vector3, float, bool)"/>,
/// <see cref="SphereCast"/>, <see cref="OverlapSphere"/>, <see cref="CharacterMover.Move"/>) see
/// colliders where they are at the time of the call. A ray or swept sphere that starts inside a
/// collider does not hit that collider.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>How far two colliders may part and still count as touching (keeps resting contacts steady).</summary>
    public const float ContactSkin = 0.01f;

    private const float GroundProbe = 0.02f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>Colliders without a body; rebuilt only when one of them moved, came or went.</summary>
    private readonly BroadPhaseGrid _staticGrid = new();
    /// <summary>Colliders with a body: few, so scanned directly.</summary>
    private readonly List<Collider> _bodyColliders = new();
    private bool _staticDirty = true;
    private int _bodiesVersion;
    private readonly ContactSet _contacts = new();
    private readonly PhysicsEvents _events;
    private readonly List<Collider> _candidates = new();
    private readonly List<Contact> _found = new();

    internal PhysicsWorld(World world) => _events = new PhysicsEvents(world);

    private Vector3 _gravity = new(0, -9.81f, 0);

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = IsFinite(value) ? value : throw new ArgumentException($"Gravity {value} is not a finite vector.", nameof(value));
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Whether the two colliders were touching (or overlapping, for triggers) at the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.Contains(a, b);

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _colliders.Add(c);
        _staticDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.InStaticGrid) _staticDirty = true;
        c.InStaticGrid = false;
    }

    internal void Register(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
        BodiesChanged();
    }

    internal void Unregister(Rigidbody b)
    {
        _bodies.Remove(b);
        BodiesChanged();
    }

    internal void BodiesChanged() => _bodiesVersion++;

    // ---- the step ------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return; // physics stands still with time
        if (_colliders.Count == 0 && _contacts.Count == 0 && _bodies.Count == 0) return;
        _found.Clear(); // left over only if an earlier step failed half-way
        PrepareColliders();
        IntegrateBodies(dt);
        ResolvePenetrations();
        UpdateContacts();
        _events.Deliver();
    }

    private void PrepareColliders()
    {
        foreach (var b in _bodies) b.Colliders.Clear();
        _bodyColliders.Clear();
        foreach (var c in _colliders)
        {
            long chain = c.ChainKey();
            c.RefreshBody(chain, _bodiesVersion);
            bool changed = c.RefreshShape(chain);
            if (c.Body is { } body)
            {
                body.Colliders.Add(c);
                _bodyColliders.Add(c);
                if (c.InStaticGrid) _staticDirty = true;
            }
            else if (changed || !c.InStaticGrid) _staticDirty = true;
        }
        if (!_staticDirty) return;
        _staticGrid.Clear();
        foreach (var c in _colliders)
        {
            c.InStaticGrid = c.Body is null;
            if (c.InStaticGrid) _staticGrid.Insert(c);
        }
        _staticDirty = false;
    }

    /// <summary>Every collider whose bounds overlap the box, as of now (body colliders at their current shapes).</summary>
    private void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        _staticGrid.Query(min, max, results);
        foreach (var c in _bodyColliders)
        {
            if (c.Shape.BoundsOverlap(min, max)) results.Add(c);
        }
    }

    private void IntegrateBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsDynamic) continue;
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            var remaining = v * dt;
            if (remaining.LengthSquared() < 1e-14f || b.Colliders.Count == 0)
            {
                if (b.Colliders.Count == 0 && remaining != Vector3.Zero) b.Transform.Position += remaining;
                b.Velocity = v;
                continue;
            }

            var start = b.Transform.Position;
            var offset = Vector3.Zero;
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
                float into = Vector3.Dot(remaining, hit.Normal);
                if (into < 0f) remaining -= hit.Normal * into;
                float vInto = Vector3.Dot(v, hit.Normal);
                if (vInto < 0f) v -= hit.Normal * vInto;
            }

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
        float bestDistance = length;
        foreach (var m in b.Colliders)
        {
            if (m.IsTrigger) continue;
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
                if (o.Body == b || !(m.IsTrigger || o.IsTrigger) || _contacts.Contains(m, o)) continue;
                if (ShapeMath.SphereCast(from, r, dir, len, o.Shape, out _, out var n, out var p))
                {
                    _found.Add(new Contact { A = m, B = o, IsTrigger = true, Point = p, Normal = n, RelativeVelocity = b.Velocity - VelocityOf(o) });
                }
            }
        }
    }

    private void QuerySwept(Vector3 from, Vector3 to, float radius)
    {
        var r = new Vector3(radius + ContactSkin);
        _candidates.Clear();
        Query(Vector3.Min(from, to) - r, Vector3.Max(from, to) + r, _candidates);
    }

    private void ResolvePenetrations()
    {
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

    private void PushApart(Rigidbody b, Collider other, Vector3 normal, float depth, Vector3 point, Collider mine)
    {
        var vb = b.Velocity;
        var vo = VelocityOf(other);
        _found.Add(new Contact { A = mine, B = other, IsTrigger = false, Point = point, Normal = normal, RelativeVelocity = vb - vo });
        if (other.Body is { IsDynamic: true } ob)
        {
            float wb = InverseMass(b), wo = InverseMass(ob);
            float share = wb / (wb + wo);
            b.Transform.Position += normal * (depth * share);
            ob.Transform.Position -= normal * (depth * (1f - share));
            float approach = Vector3.Dot(vb - vo, normal);
            if (approach < 0f)
            {
                float j = -approach / (wb + wo);
                vb += normal * (j * wb);
                ob.Velocity = vo - normal * (j * wo);
            }
            RefreshShapes(ob);
        }
        else
        {
            b.Transform.Position += normal * depth;
            float into = Vector3.Dot(vb, normal);
            if (into < 0f) vb -= normal * into;
        }
        b.Velocity = vb;
        RefreshShapes(b);
    }

    private static float InverseMass(Rigidbody b) => b.Mass > 1e-6f && float.IsFinite(b.Mass) ? 1f / b.Mass : 1f;

    private static void RefreshShapes(Rigidbody b)
    {
        foreach (var c in b.Colliders) c.RefreshShape();
    }

    private static Vector3 VelocityOf(Collider c) => c.Body?.Velocity ?? Vector3.Zero;

    /// <summary>Whether the pair is tracked at all, and as a trigger pair or a collision pair.</summary>
    private static bool PairCounts(Collider a, Collider b, out bool trigger)
    {
        trigger = a.IsTrigger || b.IsTrigger;
        var ba = a.Body;
        var bb = b.Body;
        if (ba is null && bb is null) return false;
        if (ba == bb) return false;
        if (trigger) return true;
        return (ba?.IsDynamic ?? false) || (bb?.IsDynamic ?? false);
    }

    private void UpdateContacts()
    {
        // Pairs already touching: keep them while they still count and still touch.
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var c = _contacts[i];
            bool keep = c.A.Registered && c.B.Registered && c.A.IsAlive && c.B.IsAlive
                && PairCounts(c.A, c.B, out bool trigger) && trigger == c.IsTrigger;
            if (keep)
            {
                float sep = ShapeMath.Separation(c.A.Shape, c.B.Shape, out var n, out var p);
                keep = sep <= ContactSkin;
                if (keep && !c.IsTrigger)
                {
                    c.Point = p;
                    c.Normal = n;
                    _contacts.Update(i, c);
                }
            }
            if (keep) continue;
            _events.Add(c.IsTrigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, c);
            _contacts.RemoveAt(i);
        }

        // Pairs met by a sweep or a push-out this step (they may no longer overlap).
        foreach (var f in _found)
        {
            if (!f.A.Registered || !f.B.Registered || !PairCounts(f.A, f.B, out bool trigger) || trigger != f.IsTrigger) continue;
            if (_contacts.Add(f)) _events.Add(trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, f);
        }
        _found.Clear();

        // New overlaps: only colliders with a body can start a pair.
        foreach (var a in _colliders)
        {
            if (a.Body is null) continue;
            _candidates.Clear();
            Query(a.Shape.Min, a.Shape.Max, _candidates);
            foreach (var b in _candidates)
            {
                if (b == a || !PairCounts(a, b, out bool trigger) || _contacts.Contains(a, b)) continue;
                float sep = ShapeMath.Separation(a.Shape, b.Shape, out var n, out var p);
                if (sep > 0f) continue;
                var contact = new Contact
                {
                    A = a, B = b, IsTrigger = trigger, Point = p, Normal = n,
                    RelativeVelocity = VelocityOf(a) - VelocityOf(b),
                };
                _contacts.Add(contact);
                _events.Add(trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, contact);
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; triggers only when <paramref name="hitTriggers"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, maxDistance, out var dir)) return false;
        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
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
        results.Clear();
        if (!TryDirection(direction, maxDistance, out var dir)) return 0;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
            if (ShapeMath.Ray(origin, dir, maxDistance, c.Shape, out float d, out var n)) results.Add(new RaycastHit(c, origin + dir * d, n, d));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Moves a sphere along the ray and returns the first collider it would touch; the point is on that collider's surface.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, maxDistance, out var dir) || !(radius >= 0f)) return false;
        bool found = false;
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
            if (ShapeMath.SphereSeparation(center, radius, c.Shape, out _, out _) <= 0f) results.Add(c);
        }
        return results.Count;
    }

    private static bool TryDirection(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        dir = direction / len;
        return true;
    }

    // ---- character mover ---------------------------------------------------------------------------

    private readonly List<Collider> _moverCandidates = new();

    internal void MoveCharacter(CharacterMover mover, Vector3 delta)
    {
        var t = mover.Transform;
        if (!IsFinite(delta))
        {
            throw new ArgumentException($"Cannot move '{mover.Name}' by {delta}: the offset is not a finite vector.", nameof(delta));
        }
        if (!mover.IsActiveAndEnabled)
        {
            // A switched-off mover takes no part in physics: it moves freely and stands on nothing.
            t.Position += delta;
            mover.IsGrounded = mover.HitSomething = false;
            return;
        }
        var start = t.Position;
        var centerOffset = t.TransformPoint(mover.Center) - start;
        float r = MathF.Max(mover.Radius, 1e-3f);
        var half = Vector3.UnitY * MathF.Max(0f, mover.Height * 0.5f - r);
        float cosLimit = MathF.Cos(Math.Clamp(mover.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

        // Colliders near the whole move, with fresh shapes (code may have moved them since the step).
        var from = start + centerOffset;
        var to = from + delta;
        var reach = half + new Vector3(r + ContactSkin);
        var min = Vector3.Min(from, to) - reach - Vector3.UnitY * GroundProbe;
        var max = Vector3.Max(from, to) + reach;
        _moverCandidates.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || c.Transform.IsChildOf(t)) continue;
            c.RefreshShape();
            if (c.Shape.BoundsOverlap(min, max)) _moverCandidates.Add(c);
        }

        int steps = (int)Math.Clamp(MathF.Ceiling(delta.Length() / (r * 0.5f)), 1f, 64f);
        var step = delta / steps;
        var pos = start;
        bool grounded = false, hitSomething = false;
        for (int s = 0; s < steps; s++)
        {
            pos += step;
            for (int iteration = 0; iteration < 4; iteration++)
            {
                bool pushed = false;
                foreach (var o in _moverCandidates)
                {
                    var center = pos + centerOffset;
                    float sep = ShapeMath.CapsuleSeparation(center - half, center + half, r, o.Shape, out var n, out _);
                    if (sep >= 0f) continue;
                    pos += n * -sep;
                    pushed = hitSomething = true;
                    if (n.Y >= cosLimit) grounded = true;
                    // The rest of the move slides along the surface.
                    float into = Vector3.Dot(step, n);
                    if (into < 0f) step -= n * into;
                }
                if (!pushed) break;
            }
        }

        if (!grounded)
        {
            var center = pos + centerOffset - Vector3.UnitY * GroundProbe;
            foreach (var o in _moverCandidates)
            {
                float sep = ShapeMath.CapsuleSeparation(center - half, center + half, r, o.Shape, out var n, out _);
                if (sep < 0f && n.Y >= cosLimit) { grounded = true; break; }
            }
        }

        t.Position = pos;
        mover.IsGrounded = grounded;
        mover.HitSomething = hitSomething;
    }
}
