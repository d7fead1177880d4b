/*
 * Moves a capsule character by an offset, outside the fixed order of a physics step. Solid
 * colliders near the whole path are gathered once, then the move is walked in substeps, each
 * followed by push-outs that also bend the rest of the move along the surface. When no push met a
 * walkable surface, a short probe downward looks for one. An enabled mover's transform and flags
 * are written once, at the end, from a local position.
 */
using System.Numerics;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float GroundProbe = 0.02f;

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
        // Half the straight part of the capsule: height 2 with radius 0.5 gives 0.5. A height
        // below twice the radius gives zero, which leaves a sphere.
        var half = Vector3.UnitY * MathF.Max(0f, mover.Height * 0.5f - r);
        // A surface is ground when its normal's Y reaches this: a limit of 45 degrees gives about
        // 0.707.
        float cosLimit = MathF.Cos(Math.Clamp(mover.SlopeLimit, 0f, 90f) * Rotations.Deg2Rad);

        // Colliders near the whole move, with fresh shapes (code may have moved them since the step).
        var from = start + centerOffset;
        var to = from + delta;
        var reach = half + new Vector3(r + ContactSkin);
        var min = Vector3.Min(from, to) - reach - Vector3.UnitY * GroundProbe;
        var max = Vector3.Max(from, to) + reach;
        _moverCandidates.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger) continue;
            c.RefreshShape();
            if (c.Shape.BoundsOverlap(min, max) && !c.Transform.IsChildOf(t)) _moverCandidates.Add(c);
        }

        // Substeps of at most half a radius meet a thin wall instead of jumping it: radius 0.4 and
        // a move of 1 give 5. Past 64 they grow longer. A zero move still runs one, so existing
        // overlaps are pushed out.
        int steps = (int)Math.Clamp(MathF.Ceiling(delta.Length() / (r * 0.5f)), 1f, 64f);
        var step = delta / steps;
        var pos = start;
        bool grounded = false, hitSomething = false;
        for (int s = 0; s < steps; s++)
        {
            pos += step;
            // Leaving one collider can press the capsule into another, so the pushes repeat, up to
            // four rounds.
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
