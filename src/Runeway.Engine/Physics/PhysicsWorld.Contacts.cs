namespace Runeway.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
        foreach (var a in _bodyColliders)
        {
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
}
