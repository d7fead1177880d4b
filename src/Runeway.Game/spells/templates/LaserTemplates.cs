using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// The laser: a stream of bright particles whose life (and so reach) follows the beam's length,
/// a solid core up to what it strikes, a glow at the hand; and the flare it leaves where it strikes.
/// </summary>
internal static class LaserTemplates
{
    /// <summary>Particles fly at this speed for this long at multiplier 1: the beam's default length.</summary>
    public const float BeamSpeed = 20f;
    public const float BeamLifetime = 0.5f;
    public const float DefaultLength = BeamSpeed * BeamLifetime;

    public static void Build(GameObject root, SpellPalette p)
    {
        var t = root.Transform;
        var beam = Shapes.Node(t, "Beam", Vector3.Zero);
        var effect = beam.GameObject.AddStream(rate: 720f, maxParticles: 640, radius: 0.012f, speed: BeamSpeed, lifetime: BeamLifetime,
            size: 0.06f, endSize: 0.04f, p.Core, p.Glow.WithAlpha(0.55f), coneAngle: 0.4f, duration: 1f, playOnAwake: false);
        var muzzle = Shapes.Node(beam, "Muzzle", Vector3.Zero);
        muzzle.GameObject.AddStream(rate: 40f, maxParticles: 24, radius: 0.03f, speed: 0.3f, lifetime: 0.25f,
            size: 0.14f, endSize: 0f, p.Glow, SpellPalette.Faded(p.Accent), duration: 1f, playOnAwake: false);
        ProjectileTemplates.Look(t, "HandCore", Mesh.Sphere, 0.04f, p.CoreMaterial());
        // Held in the middle of the view, the source and the beam's glow are sized to read from there.
        ProjectileTemplates.Glow(t, "HandGlow", 0.5f, p.Glow.WithAlpha(0.9f));

        // A unit-long core along +Z that the laser stretches to the beam's reach.
        var core = Shapes.Node(t, "BeamCore", Vector3.Zero);
        Shapes.Solid(core, "Core", Mesh.Box, new Vector3(0f, 0f, 0.5f), new Vector3(0.025f, 0.025f, 1f), p.CoreMaterial()).CastsShadow = false;
        Shapes.Solid(core, "CoreGlow", Mesh.Box, new Vector3(0f, 0f, 0.5f), new Vector3(0.12f, 0.12f, 1f), p.HaloMaterial(0.35f)).CastsShadow = false;
        core.GameObject.SetActive(false);

        root.AddComponent<Laser>(l =>
        {
            l._mainLaserParticleObjects = effect;
            l._defaultLaserLength = DefaultLength;
            l._laserHitObject = root.World.Templates.Get(SpellTemplates.LaserHit(p));
            l._beamCore = core;
        });
    }

    /// <summary>Where a strike lands: it takes a hit point and flares.</summary>
    public static void BuildHit(GameObject root, SpellPalette p)
    {
        var t = root.Transform;
        root.AddComponent<LaserStrike>();
        ProjectileTemplates.Glow(t, "Flare", 1.1f, p.Glow);
        ProjectileTemplates.Look(t, "Spark", Mesh.Sphere, 0.13f, p.CoreMaterial());
        root.AddBurst(count: 8, maxParticles: 16, duration: 0.05f, radius: 0.05f, speed: 2.5f, lifetime: 0.2f,
            size: 0.09f, endSize: 0f, p.Core, SpellPalette.Faded(p.Glow));
    }
}
