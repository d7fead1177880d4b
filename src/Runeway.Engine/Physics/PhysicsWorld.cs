using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>Integrates bodies and reports contacts once per frame.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Unregister(Collider c) => _colliders.Remove(c);
    internal void Register(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Unregister(Rigidbody b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        _ = origin; _ = direction; _ = maxDistance; _ = hitTriggers;
        hit = default;
        return false;
    }

    internal void MoveCharacter(CharacterMover mover, Vector3 delta) => mover.Transform.Position += delta;
}
