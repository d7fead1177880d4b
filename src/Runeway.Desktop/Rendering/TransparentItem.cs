using System.Numerics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>Something to draw in order of its distance to the camera (see-through things far to near, solid ones near to far).</summary>
internal readonly struct TransparentItem
{
    private TransparentItem(MeshRenderer? mesh, SpriteRenderer? sprite, float distanceSquared, MeshBatch? batch = null)
    {
        Batch = batch;
        Mesh = mesh;
        Sprite = sprite;
        DistanceSquared = distanceSquared;
    }

    public MeshBatch? Batch { get; }
    public MeshRenderer? Mesh { get; }
    public SpriteRenderer? Sprite { get; }
    public float DistanceSquared { get; }

    public static TransparentItem Of(MeshRenderer m, Vector3 camera) => new(m, null, Vector3.DistanceSquared(m.Transform.Position, camera));

    public static TransparentItem Of(MeshBatch b, Vector3 centre, Vector3 camera) => new(null, null, Vector3.DistanceSquared(centre, camera), b);

    public static TransparentItem Of(SpriteRenderer s, Vector3 camera) => new(null, s, Vector3.DistanceSquared(s.Transform.Position, camera));

    /// <summary>Kept in one delegate: sorting through an IComparer would make a new delegate every call.</summary>
    public static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    public static readonly Comparison<TransparentItem> NearestFirst = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
}
