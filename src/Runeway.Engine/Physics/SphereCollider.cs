using System.Numerics;

namespace Runeway.Engine.Physics;

/// <summary>A ball; its world radius is <see cref="Radius"/> times the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            RefreshShape();
            return Shape.Radius;
        }
    }

    private protected override long SettingsKey() => BitConverter.SingleToInt32Bits(Radius);

    private protected override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * scale);
    }
}
