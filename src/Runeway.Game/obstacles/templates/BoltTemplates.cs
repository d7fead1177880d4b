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
        trail.GameObject.AddStream(rate: 45f, maxParticles: 40, radius: 0.08f, speed: 0.25f, lifetime: 0.35f,
            size: 0.13f, endSize: 0f, color, color.WithAlpha(0f), worldSpace: true);
        var core = Shapes.Node(t, "Core", Vector3.Zero);
        Shapes.Solid(core, "Glow", Mesh.Sphere, Vector3.Zero, new Vector3(coreSize), glow).CastsShadow = false;
        Shapes.Solid(core, "Halo", Mesh.Sphere, Vector3.Zero, new Vector3(coreSize * 1.7f), ObstacleLook.Flash(color, 0.3f)).CastsShadow = false;
        var collider = root.AddComponent<SphereCollider>(c => c.Radius = radius);
        root.AddComponent<Rigidbody>(b => b.UseGravity = false);
        // A shot stopped by the player's shield ends the shield lesson.
        var dealer = root.AddComponent<TutorialProjectile>(d => d._mainCollider = collider);
        var burst = root.World.Templates.Get(ObstacleTemplates.BoltBurst);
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
        FadingFlash(root.Transform, 0.3f, ObstacleLook.Flash(ObstacleLook.Hot, 0.85f), time: 0.22f, fromScale: 0.3f, toScale: 1.2f);
        root.AddBurst(count: 26, maxParticles: 32, duration: 0.1f, radius: 0.1f, speed: 2.6f, lifetime: 0.45f,
            size: 0.12f, endSize: 0f, ObstacleLook.Ember, ObstacleLook.Hot.WithAlpha(0f));
    }

    /// <summary>A see-through sphere, "Flash", that changes from one size to another and fades out over <paramref name="time"/> seconds.</summary>
    public static void FadingFlash(Transform parent, float size, Material material, float time, float fromScale, float toScale)
    {
        var flash = Shapes.Solid(parent, "Flash", Mesh.Sphere, Vector3.Zero, new Vector3(size), material);
        flash.CastsShadow = false;
        flash.GameObject.AddComponent<SparkFade>(f =>
        {
            f._renderer = flash;
            f._time = time;
            f._fromScale = fromScale;
            f._toScale = toScale;
        });
    }

    /// <summary>The launcher's charging effect: sparks drawn in from all round the growing orb.</summary>
    public static void BuildChargeSparks(GameObject root)
    {
        root.AddStream(rate: 40f, maxParticles: 48, radius: 0.45f, speed: -0.9f, lifetime: 0.45f,
            size: 0.07f, endSize: 0.02f, ObstacleLook.Ember.WithAlpha(0.2f), new Color(1f, 0.9f, 0.6f));
    }

    /// <summary>The behaviour an enemy's attack spell creates for each cast: it holds one bolt.</summary>
    public static void BuildEnemyAttackSpell(GameObject root) => root.AddComponent<AttackSpellComponent>();
}
