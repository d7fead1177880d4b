using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A disabled collider (or one on an inactive object) takes no part
/// in physics: it raises no events, blocks nothing and is not seen by queries. Which pairs raise
/// events is written down on <see cref="PhysicsWorld"/>.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    /// <summary>A trigger reports enter and leave but blocks nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this object or its nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Whether the collider currently takes part in physics (enabled on an active object).</summary>
    public bool IsInPhysics => Registered;

    /// <summary>The point of this collider's solid shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return Shape.ClosestPoint(point);
    }

    /// <summary>World-space bounding box of the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            RefreshShape();
            return (Shape.Min, Shape.Max);
        }
    }

    // ---- state kept by the physics world ---------------------------------------------------

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal bool Registered;
    internal WorldShape Shape;
    /// <summary>The attached body as of the last refresh, only when that body is enabled.</summary>
    internal Rigidbody? Body;
    internal int QueryStamp;

    internal bool InStaticGrid;
    /// <summary>Steps since the shape last changed, up to <see cref="PhysicsWorld.SettleSteps"/>.</summary>
    internal int StillSteps;
    internal bool ShapeKnown => _shapeKnown;
    private long _shapeKey;
    private bool _shapeKnown;
    private long _bodyChain;
    private int _bodiesVersion;
    private bool _bodyKnown;

    /// <summary>
    /// Changes whenever any placement or parent link from this object up to the root changes
    /// (the transform's world version): a collider that stands still costs one look.
    /// </summary>
    internal long ChainKey() => Transform.WorldVersion;

    /// <summary>Recomputes the world shape if the placement or the shape's settings changed; true when it did.</summary>
    internal bool RefreshShape() => RefreshShape(ChainKey());

    internal bool RefreshShape(long chainKey)
    {
        long key = chainKey ^ SettingsKey() ^ (long)Center.GetHashCode() * 0x9E3779B1L;
        if (_shapeKnown && key == _shapeKey) return false;
        Shape = ComputeShape();
        _shapeKey = key;
        _shapeKnown = true;
        return true;
    }

    /// <summary>Finds the attached body again when the hierarchy or the set of bodies changed.</summary>
    internal void RefreshBody(long chainKey, int bodiesVersion)
    {
        if (_bodyKnown && chainKey == _bodyChain && bodiesVersion == _bodiesVersion) return;
        var rb = AttachedRigidbody;
        Body = rb is { IsActiveAndEnabled: true } ? rb : null;
        _bodyChain = chainKey;
        _bodiesVersion = bodiesVersion;
        _bodyKnown = true;
    }

    private protected abstract long SettingsKey();

    private protected abstract WorldShape ComputeShape();

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}
