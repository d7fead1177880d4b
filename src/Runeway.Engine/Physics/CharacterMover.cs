using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>
/// A kinematic mover that slides along solid colliders and knows whether it stands on one.
/// Its shape is an upright capsule (world up, unscaled) of <see cref="Radius"/> and
/// <see cref="Height"/> around <see cref="Center"/> in the object's local space. It ignores
/// triggers and the colliders of its own object and children; give the object a collider and a
/// kinematic <see cref="Rigidbody"/> if triggers must notice it.
/// </summary>
public sealed class CharacterMover : Component
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public Vector3 Center { get; set; }

    /// <summary>Steepest surface, in degrees from flat, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Whether the last <see cref="Move"/> ended standing on a solid collider.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Whether the last <see cref="Move"/> was stopped or deflected by a solid collider.</summary>
    public bool HitSomething { get; internal set; }

    /// <summary>Moves by <paramref name="delta"/> (world space), stopping at solid colliders and sliding along them.</summary>
    public void Move(Vector3 delta) => World.Physics.MoveCharacter(this, delta);
}
