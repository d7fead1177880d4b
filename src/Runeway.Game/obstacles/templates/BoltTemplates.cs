using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The shots of enemies and launchers and what goes with them: the bolt, the launcher's heavier
/// orb, their burst, the launcher's charging sparks, and the attack spell an enemy's magic casts.
/// </summary>
internal static class BoltTemplates
{
    public const float BoltRadius = 0.2f;
    public const float OrbRadius = 0.26f;

    public static void BuildEnemyBolt(GameObject root) => BuildShot(root, ObstacleLook.Hot, ObstacleLook.HotGlow(), BoltRadius, 0.16f);

    public static void BuildLauncherOrb(GameObject root) => BuildShot(root, ObstacleLook.Ember, ObstacleLook.EmberGlow(), OrbRadius, 0.2f);

    /// <summary>
    /// A glowing core on its own scaling node (the projectile grows it) with a trail of sparks as
    /// the first child (it lingers a moment where the shot bursts), a solid sphere collider and a
    /// free body without gravity.
    /// </summary>
    private static void BuildShot(GameObject root, Color color, Material glow, float radius, float coreSize)
    {
        var t = root.Transform;
        var trail = Shapes.Node(t, "Trail", Vector3.Zero);
        trail.GameObject.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 40;
            p.SimulateInWorldSpace = true;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.08f;
            p.StartSpeed = 0.25f;
            p.EmissionRate = 45f;
            p.StartLifetime = 0.35f;
            p.StartSize = 0.13f;
            p.EndSize = 0f;
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
        });
        var core = Shapes.Node(t, "Core", Vector3.Zero);
        Shapes.Solid(core, "Glow", Mesh.Sphere, Vector3.Zero, new Vector3(coreSize), glow).CastsShadow = false;
        Shapes.Solid(core, "Halo", Mesh.Sphere, Vector3.Zero, new Vector3(coreSize * 1.7f), ObstacleLook.Flash(color, 0.3f)).CastsShadow = false;
        var collider = root.AddComponent<SphereCollider>(c => c.Radius = radius);
        root.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var dealer = root.AddComponent<DamageDealerComponent>(d => d._mainCollider = collider);
        var burst = root.World.Templates.Get(GameTemplates.BoltBurst);
        root.AddComponent<EnemyBolt>(p =>
        {
            p._damageDealerComponent = dealer;
            p._scalingTransform = core;
            p._ProjectileCollider = collider;
            // The core node is scaled; its meshes keep their own sizes beneath it.
            p._particleProjectile = false;
            p.ExplosionTemplate = burst;
        });
    }

    /// <summary>A quick flash and a spray of sparks; it removes nothing itself (the shot times it out).</summary>
    public static void BuildBoltBurst(GameObject root)
    {
        var t = root.Transform;
        var flash = Shapes.Solid(t, "Flash", Mesh.Sphere, Vector3.Zero, new Vector3(0.3f), ObstacleLook.Flash(ObstacleLook.Hot, 0.85f));
        flash.CastsShadow = false;
        flash.GameObject.AddComponent<SparkFade>(f =>
        {
            f._renderer = flash;
            f._time = 0.22f;
            f._fromScale = 0.3f;
            f._toScale = 1.2f;
        });
        root.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 32;
            p.Loop = false;
            p.Duration = 0.1f;
            p.EmissionRate = 0f;
            p.BurstCount = 26;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.1f;
            p.StartSpeed = 2.6f;
            p.StartLifetime = 0.45f;
            p.StartSize = 0.12f;
            p.EndSize = 0f;
            p.StartColor = ObstacleLook.Ember;
            p.EndColor = ObstacleLook.Hot.WithAlpha(0f);
            p.SimulateInWorldSpace = true;
        });
    }

    /// <summary>The launcher's charging effect: sparks drawn in from all round the growing orb.</summary>
    public static void BuildChargeSparks(GameObject root)
    {
        root.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 48;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.45f;
            p.StartSpeed = -0.9f;
            p.EmissionRate = 40f;
            p.StartLifetime = 0.45f;
            p.StartSize = 0.07f;
            p.EndSize = 0.02f;
            p.StartColor = ObstacleLook.Ember.WithAlpha(0.2f);
            p.EndColor = new Color(1f, 0.9f, 0.6f);
        });
    }

    /// <summary>The behaviour an enemy's attack spell creates for each cast: it holds one bolt.</summary>
    public static void BuildEnemyAttackSpell(GameObject root) => root.AddComponent<AttackSpellComponent>();
}
