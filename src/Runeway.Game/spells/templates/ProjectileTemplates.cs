using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// Spell shots: a bright core in a see-through halo with a spinning rune ring and a trail of
/// sparks, all grown with the shot. The prime shot takes one hit point, two when it leaves at full
/// power; fire shots are smaller, take one each and come in a row.
/// </summary>
internal static class ProjectileTemplates
{
    public const float CoreSize = 0.065f;
    public const float HaloSize = 0.15f;
    public const float ColliderRadius = 0.09f;
    /// <summary>A prime shot of minimum power (1.0) takes one hit point.</summary>
    public const int PrimeDamage = 1;

    /// <summary>Release speed per hit point of a prime shot: the spell releases at 10 per unit of power, so full power (2.0) takes two.</summary>
    public const float PrimeSpeedPerDamage = 10f;
    public const int FireShotDamage = 1;

    /// <summary>Built at half size, fire shots start twice as large to match a prime shot in hand.</summary>
    public const float FireShotSize = 1.7f;

    /// <summary>Builders release at speed 5; fire shots fly twice that.</summary>
    public const float FireShotSpeedPlexer = 2f;

    public static void BuildPrime(GameObject root, SpellPalette p)
    {
        Build(root, p, PrimeDamage, 1f, 1f);
        root.GetComponent<Projectile>()!._speedPerDamage = PrimeSpeedPerDamage;
    }

    public static void BuildFireShot(GameObject root, SpellPalette p) => Build(root, p, FireShotDamage, FireShotSpeedPlexer, FireShotSize);

    private static void Build(GameObject root, SpellPalette p, int damage, float speedPlexer, float size)
    {
        var t = root.Transform;
        root.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var collider = root.AddComponent<SphereCollider>(c => c.Radius = ColliderRadius * size);
        var dealer = root.AddComponent<DamageDealerComponent>(d =>
        {
            d._damageAmount = damage;
            d._mainCollider = collider;
        });

        // The first child is what stays behind at the explosion, shrinking away.
        var glow = Shapes.Node(t, "Glow", Vector3.Zero);
        glow.GameObject.AddComponent<FadeOnDetach>();
        Look(glow, "Core", Mesh.Sphere, CoreSize * size, p.CoreMaterial());
        Glow(glow, "Halo", HaloSize * 2.6f * size, p.Glow.WithAlpha(0.9f));
        var rune = Shapes.Node(glow, "Rune", Vector3.Zero);
        rune.GameObject.AddComponent<ProjectileRotator>(r =>
        {
            r._xPeriod = 1.7f;
            r._yPeriod = 1.3f;
            r._zPeriod = 0.6f;
        });
        Shapes.Ring(rune, "RuneRing", 0f, 0.1f * size, 0.01f * size, p.AccentMaterial(), segments: 16).CastsShadow = false;
        var sparks = Shapes.Node(glow, "Sparks", Vector3.Zero);
        sparks.GameObject.AddStream(rate: 50f, maxParticles: 64, radius: 0.05f * size, speed: 0.22f, lifetime: 0.45f,
            size: 0.05f * size, endSize: 0f, p.Glow, SpellPalette.Faded(p.Accent), worldSpace: true, duration: 1f);

        root.AddComponent<Projectile>(pr =>
        {
            pr._damageDealerComponent = dealer;
            pr._scalingTransform = t;
            // The engine's particles and meshes already follow the hierarchy's scale.
            pr._particleProjectile = false;
            pr._ProjectileCollider = collider;
            pr._speedPlexer = speedPlexer;
            pr.ExplosionTemplate = root.World.Templates.Get(SpellTemplates.Explosion(p));
        });
    }

    /// <summary>Flames licking up from the hand while a fire spell is cast.</summary>
    public static void BuildFireSparks(GameObject root, SpellPalette p)
    {
        var t = root.Transform;
        Glow(t, "Ember", 0.3f, p.Glow.WithAlpha(0.7f));
        var flames = Shapes.Node(t, "Flames", Vector3.Zero, Engine.Mathematics.Rotations.Euler(-70f, 0f, 0f));
        flames.GameObject.AddStream(rate: 40f, maxParticles: 48, radius: 0.05f, speed: 0.35f, lifetime: 0.5f,
            size: 0.07f, endSize: 0.01f, p.Glow, SpellPalette.Faded(p.Accent), coneAngle: 30f, duration: 1f);
    }

    /// <summary>A soft light around a point, always facing the camera; a solid core at the same point stays in front of it.</summary>
    public static SpriteRenderer Glow(Transform parent, string name, float size, Engine.Mathematics.Color color)
    {
        var node = Shapes.Node(parent, name, Vector3.Zero);
        return node.GameObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpellSprites.Get(SpellSprites.SoftGlow);
            s.Size = new Vector2(size, size);
            s.Color = color;
            s.Billboard = true;
        });
    }

    public static MeshRenderer Look(Transform parent, string name, Mesh mesh, float size, Material material)
    {
        var r = Shapes.Solid(parent, name, mesh, Vector3.Zero, new Vector3(size), material);
        r.CastsShadow = false;
        return r;
    }
}
