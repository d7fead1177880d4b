using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Particles;

/// <summary>
/// The two particle effects most looks are made of, each set up in one call before it wakes: a
/// one-shot burst flung out of a sphere, and a stream that keeps flowing while its object is shown.
/// Every particle flies at <c>speed</c> for <c>lifetime</c> seconds, going from <c>size</c> and
/// <c>color</c> to <c>endSize</c> and <c>endColor</c>, pulled by <c>gravity</c>.
/// </summary>
public static class ParticleSetups
{
    /// <summary>
    /// <paramref name="count"/> particles at once from a sphere of <paramref name="radius"/>, flying
    /// outwards, and nothing more: it plays once, for <paramref name="duration"/> seconds. The
    /// particles stay where they were flung when the object moves on.
    /// </summary>
    public static ParticleEffect AddBurst(this GameObject obj, int count, int maxParticles, float duration,
        float radius, float speed, float lifetime, float size, float endSize, Color color, Color endColor,
        Vector3 gravity = default, bool playOnAwake = true) =>
        obj.AddComponent<ParticleEffect>(e =>
        {
            e.Loop = false;
            e.Duration = duration;
            e.BurstCount = count;
            e.EmissionRate = 0f;
            e.Shape = ParticleShape.Sphere;
            e.SimulateInWorldSpace = true;
            Fly(e, maxParticles, radius, speed, lifetime, size, endSize, color, endColor, gravity, playOnAwake);
        });

    /// <summary>
    /// <paramref name="rate"/> particles a second, looping in cycles of <paramref name="duration"/>
    /// seconds: out of a sphere of <paramref name="radius"/>, or, given a <paramref name="coneAngle"/>
    /// (degrees), from a disc of that radius along the object's forward. In <paramref name="worldSpace"/>
    /// they stay where they were emitted (a trail); otherwise they move along with the object.
    /// </summary>
    public static ParticleEffect AddStream(this GameObject obj, float rate, int maxParticles,
        float radius, float speed, float lifetime, float size, float endSize, Color color, Color endColor,
        float? coneAngle = null, bool worldSpace = false, float duration = 5f, Vector3 gravity = default, bool playOnAwake = true) =>
        obj.AddComponent<ParticleEffect>(e =>
        {
            e.Duration = duration;
            e.EmissionRate = rate;
            e.Shape = coneAngle is null ? ParticleShape.Sphere : ParticleShape.Cone;
            if (coneAngle is { } angle) e.ConeAngle = angle;
            e.SimulateInWorldSpace = worldSpace;
            Fly(e, maxParticles, radius, speed, lifetime, size, endSize, color, endColor, gravity, playOnAwake);
        });

    private static void Fly(ParticleEffect e, int maxParticles, float radius, float speed, float lifetime,
        float size, float endSize, Color color, Color endColor, Vector3 gravity, bool playOnAwake)
    {
        e.MaxParticles = maxParticles;
        e.ShapeRadius = radius;
        e.StartSpeed = speed;
        e.StartLifetime = lifetime;
        e.StartSize = size;
        e.EndSize = endSize;
        e.StartColor = color;
        e.EndColor = endColor;
        e.Gravity = gravity;
        e.PlayOnAwake = playOnAwake;
    }
}
