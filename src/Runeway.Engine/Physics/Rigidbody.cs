using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>
/// A body moved by the physics step: velocity, optional gravity. Its colliders are those on its
/// object and on children without a nearer body of their own.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;

    /// <summary>World-space velocity in units per second; a non-finite value is refused.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                throw new ArgumentException($"Velocity {value} of {this} is not a finite vector.", nameof(value));
            }
            _velocity = value;
        }
    }
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code, not by velocity or gravity, but still raises contacts.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Shares the push between two bodies that run into each other; 0 or less counts as 1.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Moved by velocity and gravity in the physics step.</summary>
    internal bool IsDynamic => !IsKinematic;

    /// <summary>This step's colliders attached to the body (rebuilt every step).</summary>
    internal readonly List<Collider> Colliders = new();

    // Colliders look for their body again whenever a body comes, goes, or is switched.
    protected internal override void Awake() => World.Physics.BodiesChanged();
    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
    protected internal override void OnDestroy() => World.Physics.BodiesChanged();
}
