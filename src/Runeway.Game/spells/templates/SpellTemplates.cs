/*
 * Maps template names to the code that builds them, so that spells and other templates can find
 * one another by string. Register fills the world's template library in two passes: fixed names
 * for the spell behaviours and the projectile builder, then nine names for each palette. The name
 * methods link both sides: the shot, laser and reflecting shield builders call them with their own
 * palette to fetch the explosion, hit flare or reflection flash they need.
 */
using Runeway.Engine.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// The spells' templates by the names the authored spells use: one behaviour per spell kind, the
/// fire spell's builder, and per palette the shots, explosions, laser, strikes and shields.
/// </summary>
public static class SpellTemplates
{
    public const string PrimeProjectileSpell = "PrimeProjectileSpell";
    public const string ProjectileFireSpell = "ProjectileFireSpell";
    public const string LaserSpell = "LaserSpell";
    public const string ShieldSpell = "ShieldSpell";
    public const string ReflectionShieldSpell = "ReflectionShieldSpell";
    public const string RotationSpell = "RotationSpell";
    public const string RotateAndSwapSpell = "RotateAndSwapSpell";
    /// <summary>
    /// BuildFire fetches this template by name and hands it to the fire spell component.
    /// </summary>
    public const string ProjectileBuilder = "ProjectileBuilder";

    /// <summary>
    /// Palettes' keys differ only in the palette's name, so names must be unique within
    /// SpellPalette.All: one named "Ice" gives "IceProjectile".
    /// </summary>
    public static string Projectile(SpellPalette p) => $"{p.Name}Projectile";
    public static string FireShot(SpellPalette p) => $"{p.Name}FireShot";
    public static string FireSparks(SpellPalette p) => $"{p.Name}FireSparks";
    public static string Explosion(SpellPalette p) => $"{p.Name}Explosion";
    public static string Laser(SpellPalette p) => $"{p.Name}Laser";
    public static string LaserHit(SpellPalette p) => $"{p.Name}LaserHit";
    public static string Shield(SpellPalette p) => $"{p.Name}Shield";
    public static string ReflectionShield(SpellPalette p) => $"{p.Name}ReflectionShield";
    public static string ReflectionFlash(SpellPalette p) => $"{p.Name}ReflectionFlash";

    /// <summary>Registers every spell template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        var t = world.Templates;
        t.Register(PrimeProjectileSpell, r => SpellBehaviourTemplates.Behaviour<AttackSpellComponent>(r));
        // Has its own builder because the component needs the ProjectileBuilder template;
        // Behaviour sets only _powerPlexer.
        t.Register(ProjectileFireSpell, SpellBehaviourTemplates.BuildFire);
        t.Register(LaserSpell, r => SpellBehaviourTemplates.Behaviour<LaserSpellComponent>(r));
        t.Register(ShieldSpell, r => SpellBehaviourTemplates.Behaviour<ShieldSpellComponent>(r));
        t.Register(ReflectionShieldSpell, r => SpellBehaviourTemplates.Behaviour<ReflectionShieldSpellComponent>(r));
        t.Register(RotationSpell, r => SpellBehaviourTemplates.Behaviour<TransformationSpellComponent>(r));
        t.Register(RotateAndSwapSpell, r => SpellBehaviourTemplates.Behaviour<RotateAndSwapSpellComponent>(r));
        t.Register(ProjectileBuilder, SpellBehaviourTemplates.BuildProjectileBuilder);

        foreach (var p in SpellPalette.All)
        {
            // The template names are worked out here, but the palette is read when a lambda runs,
            // so each one captures the variable of its own iteration.
            var palette = p;
            t.Register(Projectile(p), r => ProjectileTemplates.BuildPrime(r, palette));
            t.Register(FireShot(p), r => ProjectileTemplates.BuildFireShot(r, palette));
            t.Register(FireSparks(p), r => ProjectileTemplates.BuildFireSparks(r, palette));
            t.Register(Explosion(p), r => ExplosionTemplates.Build(r, palette));
            t.Register(Laser(p), r => LaserTemplates.Build(r, palette));
            t.Register(LaserHit(p), r => LaserTemplates.BuildHit(r, palette));
            // Both shields share one builder; the flag picks the hit points (5, or 4 when
            // reflecting), the rune sprite and whether a ReflectorComponent is added.
            t.Register(Shield(p), r => ShieldTemplates.Build(r, palette, reflecting: false));
            t.Register(ReflectionShield(p), r => ShieldTemplates.Build(r, palette, reflecting: true));
            t.Register(ReflectionFlash(p), r => ExplosionTemplates.BuildReflectionFlash(r, palette));
        }
    }
}
