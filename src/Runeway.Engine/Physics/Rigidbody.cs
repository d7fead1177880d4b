using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>A body moved by the physics step: velocity, optional gravity.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code, not by velocity or gravity, but still raises contacts.</summary>
    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

/// <summary>A kinematic mover that slides along solid colliders and knows whether it stands on one.</summary>
public sealed class CharacterMover : Component
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public bool IsGrounded { get; internal set; }

    /// <summary>Moves by <paramref name="delta"/> (world space), stopping at solid colliders.</summary>
    public void Move(Vector3 delta) => World.Physics.MoveCharacter(this, delta);
}
