using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>Where a ray (or a swept sphere) first met a collider: the point on its surface, the surface normal and the distance travelled.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
