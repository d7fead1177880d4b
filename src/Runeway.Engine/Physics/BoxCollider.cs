using System.Numerics;

namespace Runeway.Engine.Physics;

/// <summary>A box turned with the object's world rotation; <see cref="Size"/> is scaled by the world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private protected override long SettingsKey() => Size.GetHashCode() * 31L + 7;

    private protected override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
