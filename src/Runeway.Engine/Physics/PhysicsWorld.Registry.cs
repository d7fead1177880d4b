using System.Numerics;

namespace Runeway.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
}
