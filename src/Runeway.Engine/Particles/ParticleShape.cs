namespace Runeway.Engine.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside a sphere of the shape radius, flying outwards in every direction.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius facing the object's forward, flying within the cone angle of forward.</summary>
    Cone,
}
