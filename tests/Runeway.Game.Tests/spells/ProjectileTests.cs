/*
 * Releases shots in a small world and checks how they fly, what they hurt and when they explode.
 * Fire makes a prime shot, tells it which health container to spare and lets it go; Explosions
 * counts the effects in play. A shot explodes at its first proper hit or at the end of a range of
 * 13, whichever comes first, and its bare object is removed 2 seconds later. Many tests therefore
 * run time to just before and just after a computed moment. The last test goes through the whole
 * path, from the wheel to a broken wall.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>Released shots: flight, range, damage through the damage dealer, explosions, reflection.</summary>
public sealed class ProjectileTests
{
    private static string ExplosionName => SpellTemplates.Explosion(SpellRig.Palette);

    /// <summary>A prime shot at <paramref name="from"/> flying along +Z (or back along -Z) at <paramref name="speed"/>.</summary>
    private static Projectile Fire(SpellRig rig, Vector3 from, float speed, HealthContainer? ignoring, bool back = false)
    {
        // A shot flies along its own forward axis, so half a turn about Y is enough to send it
        // towards -Z.
        var obj = rig.World.Instantiate(rig.T(SpellTemplates.Projectile(SpellRig.Palette)), from, back ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
        var projectile = obj.GetComponent<Projectile>()!;
        // The container to spare is set before the release; null spares nobody.
        projectile.Initialize(null, ignoring);
        projectile.ReleaseObject(speed);
        return projectile;
    }

    private static int Explosions(SpellRig rig) => rig.World.Objects.Count(o => o.InPlay() && o.Name == ExplosionName);

    [Fact]
    public void Released_at_speed_10_a_shot_explodes_1_3_seconds_later_and_is_gone_2_seconds_after_that()
    {
        using var rig = new SpellRig();
        // At height 5 nothing stands in the way, so only the end of the range can set the shot
        // off.
        var projectile = Fire(rig, new Vector3(0f, 5f, 0f), 10f, null);
        // The life is the range divided by the speed: 13 / 10 = 1.3 seconds.
        Assert.Equal(1.3f, projectile.LifeTime, 4);
        rig.World.RunSeconds(1.25f);
        Assert.Equal(0, Explosions(rig));
        rig.World.RunSeconds(0.1f);
        Assert.Equal(1, Explosions(rig));
        Assert.True(projectile.IsAlive);
        Assert.Equal(0, projectile.Transform.ChildCount); // its looks stay where it exploded
        // 3.35 seconds in all, just past the explosion at 1.3 plus the 2 seconds until removal.
        rig.World.RunSeconds(2f);
        Assert.False(projectile.IsAlive);
    }

    [Fact]
    public void A_shot_takes_its_damage_from_what_it_hits_and_explodes_there()
    {
        using var rig = new SpellRig();
        var target = rig.Target(5f, hp: 10);
        Fire(rig, new Vector3(0f, 0f, 2f), 10f, rig.Health);
        rig.World.RunSeconds(0.5f);
        Assert.Equal(10 - ProjectileTemplates.PrimeDamage, target.GetComponent<HealthContainer>()!.HP);
        Assert.Equal(1, Explosions(rig));
        Assert.Contains(rig.Infos, i => i == $"{SpellTemplates.Projectile(SpellRig.Palette)} hit Target");

        // Pressed against the target until it is removed, it neither hits again nor goes off again at the end of its range.
        rig.World.RunSeconds(1.4f);
        // 1.9 seconds have passed in all. The range ran out at 1.3, while the spent shot was still
        // there to go off twice.
        Assert.Equal(10 - ProjectileTemplates.PrimeDamage, target.GetComponent<HealthContainer>()!.HP);
        Assert.Equal(1, Explosions(rig));
    }

    /// <summary>The attack spell releases at 10 per unit of power (1.0 to 2.0): a full charge takes two hit points, anything less one.</summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(15f, 1)]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 2)]
    [InlineData(19.9999f, 2)] // a full charge summed frame by frame lands a hair under the cap
    public void A_prime_shot_takes_hit_points_by_the_power_it_left_with(float speed, int damage)
    {
        // The speed divided by 10 is the power. 19.9 gives 1.99 and takes one point; 19.9999 gives
        // 1.99999 and counts as the full 2, so the comparison with the cap allows for rounding.
        using var rig = new SpellRig();
        var target = rig.Target(5f, hp: 10);
        Fire(rig, new Vector3(0f, 0f, 2f), speed, rig.Health);
        rig.World.RunSeconds(0.5f);
        Assert.Equal(10 - damage, target.GetComponent<HealthContainer>()!.HP);
    }

    [Fact]
    public void A_shot_never_hurts_the_body_it_ignores_and_does_not_explode_on_it()
    {
        using var rig = new SpellRig();
        // The shot starts in front of the caster's body and flies back through it: 5 units in half
        // a second, from z = 3 to about -2.
        Fire(rig, new Vector3(0f, 0f, 3f), 10f, rig.Health, back: true);
        rig.World.RunSeconds(0.5f);
        Assert.Equal(5, rig.Health.HP);
        // Half a second is well short of the 1.3 of its range, so an explosion here could only
        // come from the touch.
        Assert.Equal(0, Explosions(rig));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void A_shot_grazing_the_body_it_ignores_keeps_its_course(float offset)
    {
        using var rig = new SpellRig();
        var projectile = Fire(rig, new Vector3(offset, 0f, 3f), 10f, rig.Health, back: true);
        rig.World.RunSeconds(0.5f);
        // The touch would have turned it aside along the body's surface.
        Assert.Equal(new Vector3(0f, 0f, -10f), projectile.rb!.Velocity, new Obstacles.Vector3Tolerance(1e-3f));
        // The position may be pushed outwards a little, up to 0.6, but not inwards; the velocity
        // may not change at all.
        Assert.InRange(projectile.Transform.Position.X, offset - 0.01f, 0.6f);
        Assert.True(projectile.Transform.Position.Z < -1f, $"the shot is at {projectile.Transform.Position}");
        Assert.Equal(5, rig.Health.HP);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    public void A_faster_shot_kind_flies_its_speed_times_its_gain_and_explodes_at_the_end_of_its_range(float speed)
    {
        using var rig = new SpellRig();
        var obj = rig.World.Instantiate(rig.T(SpellTemplates.FireShot(SpellRig.Palette)), new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var shot = obj.GetComponent<Projectile>()!;
        shot.Initialize(null, null);
        shot.ReleaseObject(speed);
        // The life is worked out from the speed after the gain, so a faster shot lives shorter and
        // still ends at 13.
        float flies = speed * ProjectileTemplates.FireShotSpeedPlexer;
        Assert.Equal(flies, shot.Velocity.Length(), 3);
        Assert.Equal(13f / flies, shot.LifeTime, 4);

        rig.World.RunSeconds(13f / flies - 0.05f);
        Assert.Equal(0, Explosions(rig));
        rig.World.RunSeconds(0.1f);
        Assert.Equal(1, Explosions(rig));
        // The check comes about 0.05 seconds after the explosion, so the tolerance is the flight
        // of that time and a little more.
        Assert.Equal(13f, obj.Transform.Position.Z, 0.05f * flies + 0.01f);
    }

    [Fact]
    public void What_a_shot_drops_on_release_is_removed_a_tenth_of_a_second_later()
    {
        using var rig = new SpellRig();
        var obj = rig.World.Instantiate(rig.T(SpellTemplates.Projectile(SpellRig.Palette)), new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var shot = obj.GetComponent<Projectile>()!;
        // The trail hangs on the shot and the muzzle stands alone: being on the list decides what
        // is removed, not the parent.
        var trail = rig.World.CreateObject("Trail", obj.Transform);
        var muzzle = rig.World.CreateObject("Muzzle");
        shot._destroyOnRelease.Add(trail);
        shot._destroyOnRelease.Add(muzzle);
        shot.Initialize(null, null);
        rig.World.RunSeconds(0.5f);
        Assert.True(trail.IsAlive && muzzle.IsAlive); // held, nothing goes

        shot.ReleaseObject(10f);
        // 0.08 and then 0.12 seconds after the release lie on both sides of the tenth.
        rig.World.RunSeconds(0.08f);
        Assert.True(trail.IsAlive && muzzle.IsAlive);
        rig.World.RunSeconds(0.04f);
        Assert.False(trail.IsAlive);
        Assert.False(muzzle.IsAlive);
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void A_reflector_takes_the_hit_sends_the_shot_straight_back_with_a_fresh_life_and_the_shot_may_then_hurt_its_caster()
    {
        using var rig = new SpellRig();
        var mirror = rig.Target(6f, hp: 10, name: "Mirror");
        mirror.AddComponent<ReflectorComponent>(r => r._reflectionParticleSystem = rig.T(SpellTemplates.ReflectionFlash(SpellRig.Palette)));
        var projectile = Fire(rig, new Vector3(0f, 0f, 2f), 10f, rig.Health);
        // The run stops in the frame that turns the shot round, so the checks below see it just
        // after the reflection.
        Assert.True(rig.World.RunUntil(() => projectile.Velocity.Z < 0f, 60));
        Assert.Equal(10 - ProjectileTemplates.PrimeDamage, mirror.GetComponent<HealthContainer>()!.HP);
        Assert.Equal(new Vector3(0f, 0f, -10f), projectile.Velocity);
        Assert.Equal(0, Explosions(rig));
        // With no container left to spare, the caster's own body can now be hurt.
        Assert.Null(projectile.DamageDealer!.IgnoringContainer);
        Assert.NotNull(mirror.Transform.Find(SpellTemplates.ReflectionFlash(SpellRig.Palette)));

        // The way back is at most 6 units, which takes 0.6 seconds at speed 10.
        rig.World.RunSeconds(0.6f);
        Assert.Equal(5 - ProjectileTemplates.PrimeDamage, rig.Health.HP);
        Assert.Equal(1, Explosions(rig));
    }

    [Fact]
    public void Exploding_again_makes_a_second_effect_warns_that_nothing_is_left_and_schedules_nothing_more()
    {
        using var rig = new SpellRig();
        var projectile = Fire(rig, new Vector3(0f, 5f, 0f), 10f, null);
        projectile._Explode();
        // The first call has already let go of the shot's looks. The second finds none and warns,
        // but still makes its effect.
        projectile._Explode();
        Assert.Equal(2, Explosions(rig));
        Assert.Single(rig.Warnings, w => w.StartsWith("errored: \n", StringComparison.Ordinal));
        // Counted from the first explosion, this is just past the 2 seconds until removal.
        rig.World.RunSeconds(2.1f);
        Assert.False(projectile.IsAlive); // the first explosion's removal still stands
    }

    [Fact]
    public void A_dealer_that_ignores_projectiles_neither_hurts_nor_acts_on_a_shot_without_hit_points()
    {
        using var rig = new SpellRig();
        // With null hit points the guard has nothing to lose, so only the dealer's callback could
        // show that it acted.
        var wall = rig.Target(5f, hp: null, name: "Guard");
        int hits = 0;
        var dealer = wall.AddComponent<DamageDealerComponent>(d => d._ignorProjectiles = true);
        dealer.Initialise(() => hits++, null);
        Fire(rig, new Vector3(0f, 0f, 2f), 10f, null);
        rig.World.RunSeconds(0.5f);
        Assert.Equal(0, hits);
        Assert.Equal(1, Explosions(rig)); // the shot itself still explodes on the guard
    }

    [Fact]
    public void A_wall_takes_a_full_charge_and_a_minimum_shot_to_break()
    {
        using var rig = new SpellRig();
        // The wall's middle is 0.7 above its origin, so lowering it by that much puts it level
        // with a shot from the hand.
        var wall = rig.World.Instantiate(rig.T(ObstacleTemplates.Wall), new Vector3(0f, -0.7f, 6f), Quaternion.Identity);
        var health = wall.GetComponent<HealthContainer>()!;
        rig.Cast<AttackSpellComponent>(Core.SpellType.Attack);
        rig.Turn(300f, 20); // 2.5 turns' worth: the power stands at its cap of 2
        rig.Caster.StopCasting();
        rig.World.RunSeconds(1f);
        // Power 2 releases at speed 20 and takes two of the wall's three points.
        Assert.Equal(1, health.HP);

        rig.Cast<AttackSpellComponent>(Core.SpellType.Attack);
        rig.Turn(300f, 8); // exactly 1.0
        rig.Caster.StopCasting();
        // At power 1 the shot flies 10 a second and needs about 0.6 seconds to the wall, where its
        // one point is the last.
        rig.World.RunSeconds(1f);
        Assert.False(wall.IsAlive);
    }
}
