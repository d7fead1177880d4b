using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>
/// What a collision callback receives: the other side and where they met. <see cref="Normal"/>
/// points from the other collider towards the receiving one; <see cref="RelativeVelocity"/> is the
/// receiving side's velocity minus the other's, as they met.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
