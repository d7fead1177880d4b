using System.Numerics;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Particles;

/// <summary>One live particle, as the renderer draws it: placement and size in world units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float Size;
    public Color Color;

    /// <summary>From 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;

    /// <summary>Size scale of the effect when the particle was emitted (its object's world scale).</summary>
    internal float Scale;
}
