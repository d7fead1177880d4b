using System.Numerics;

namespace Runeway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _colliders.Add(c);
        // Room in the lists a step fills, and in the grid, for every collider there is now: the
        // grid is built later, when the newcomer settles, and that may be a frame of play.
        _bodyColliders.EnsureCapacity(_colliders.Count);
        _movingColliders.EnsureCapacity(_colliders.Count);
        _staticGrid.Reserve(_colliders.Count);
        // Among the moving ones first: most that come in a fight (a shot's blast, a shield) go
        // again before they settle, and then never cost a build of the grid.
        c.StillSteps = 0;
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

    /// <summary>
    /// Steps a body-less collider must stand still before it goes back into the grid. A collider
    /// that moves (a spinning part's walls, an enemy on a turned panel) waits in the moving set,
    /// which queries scan directly: the grid is rebuilt when one starts or stops moving, not at
    /// every step it moves.
    /// </summary>
    internal const int SettleSteps = 30;

    /// <summary>Times the grid of still colliders was built (benchmarks and tests read it).</summary>
    internal int GridBuilds { get; private set; }

    private void PrepareColliders()
    {
        foreach (var b in _bodies) b.Colliders.Clear();
        _bodyColliders.Clear();
        _movingColliders.Clear();
        foreach (var c in _colliders)
        {
            long chain = c.ChainKey();
            c.RefreshBody(chain, _bodiesVersion);
            bool known = c.ShapeKnown;
            bool changed = c.RefreshShape(chain);
            if (c.Body is { } body)
            {
                body.Colliders.Add(c);
                _bodyColliders.Add(c);
                if (c.InStaticGrid) _staticDirty = true;
                continue;
            }
            if (changed && known) c.StillSteps = 0;
            else if (c.StillSteps < SettleSteps) c.StillSteps++;
            if (c.StillSteps < SettleSteps)
            {
                _movingColliders.Add(c);
                if (c.InStaticGrid) _staticDirty = true;
            }
            else if (!c.InStaticGrid) _staticDirty = true;
        }
        if (!_staticDirty) return;
        GridBuilds++;
        _staticGrid.Clear();
        foreach (var c in _colliders)
        {
            c.InStaticGrid = c.Body is null && c.StillSteps >= SettleSteps;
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
        foreach (var c in _movingColliders)
        {
            if (c.Shape.BoundsOverlap(min, max)) results.Add(c);
        }
    }
}
