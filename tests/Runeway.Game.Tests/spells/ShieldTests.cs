/*
 * Runs a cast shield frame by frame and checks how wheel speed, spell power and hit points act on
 * each other. Raised and WithShieldOf build the rig, rig.Turn then runs frames at a given wheel
 * speed, and the assertions read the spell, its ShieldObject and that object's HealthContainer. A
 * full turn is one unit of power, a whole unit in either direction becomes a hit point, and lost
 * hit points come off the power. At 10 degrees a second or slower the shield fades, then hides
 * with its collider off. The last tests fire a projectile at the caster to see who takes it.
 */
using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>Shields: shown while the wheel turns fast, faded when slow, hit points from power and power lost to damage.</summary>
public sealed class ShieldTests
{
    /// <summary>
    /// Casts a shield and turns it long enough to gain the given number of hit points. The two
    /// extra frames leave 0.25 power over: turns = 2 runs 18 frames, 2.25 units, so the shield has
    /// 3 hit points and power 0.25. The rig is handed over undisposed, so each caller has to
    /// dispose it.
    /// </summary>
    private static (SpellRig Rig, ShieldSpellComponent Spell) Raised(bool mirror = false, int turns = 0)
    {
        var rig = new SpellRig(r => SpellRig.MakeMagic(null, mirror ? r.MirrorSpell() : r.ShieldSpell(), null));
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        // 360 degrees a second at 1/8 s frames: 0.125 power a frame, a hit point every 8 frames.
        rig.Turn(360f, turns * 8 + 2);
        return (rig, spell);
    }

    /// <summary>
    /// Releases a shot from z metres in front of the caster. The half turn about Y points it down
    /// the negative Z axis, so a shot that flies on has a negative Velocity.Z and a reflected one a
    /// positive one.
    /// </summary>
    private static Projectile Incoming(SpellRig rig, string template, float z = 6f)
    {
        var obj = rig.World.Instantiate(rig.T(template), new Vector3(0f, 0.05f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var p = obj.GetComponent<Projectile>()!;
        p.Initialize(null, null);
        p.ReleaseObject(10f);
        return p;
    }

    /// <summary>The shield spell whose shield template starts with <paramref name="hp"/> hit points.</summary>
    private static SpellRig WithShieldOf(int hp)
    {
        var rig = new SpellRig(r =>
        {
            string name = $"Shield{hp}";
            // The template has to be registered before MakeMagic, because the spell refers to it
            // by name. The hit points are set after Build, which is what puts the HealthContainer
            // on the object.
            r.World.Templates.Register(name, go =>
            {
                ShieldTemplates.Build(go, SpellRig.Palette, reflecting: false);
                go.GetComponent<Runeway.Game.GameFlow.HealthContainer>()!._hp = hp;
            });
            return SpellRig.MakeMagic(null, r.Spell(SpellType.Shield, SpellTemplates.ShieldSpell, name), null);
        });
        return rig;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_shield_starts_as_its_template_has_it_and_stands_when_the_first_frame_turns_faster_than_10_degrees_a_second(int hp)
    {
        using var rig = WithShieldOf(hp);
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        var shield = spell.ShieldObject!;
        Assert.Equal(hp, shield.HealthContainer!.HP);
        Assert.True(shield.Collider!.Enabled);
        Assert.False(spell.IsShieldHidden);
        Assert.Equal(0f, spell.GetSpellPower());

        // 11 is just above the limit of 10, so one frame is enough to show that no fade began.
        rig.Turn(11f, 1);
        Assert.False(spell.IsFading);
        Assert.Equal(1f, shield.ShieldValue);
        Assert.True(shield.Collider.Enabled);
        Assert.Equal(hp, shield.HealthContainer.HP);
        Assert.Equal(shield._baseMainCircleColor, shield._mainCircleRenderer!.Color);
    }

    /// <summary>
    /// Hiding brings the shield down to one hit point whatever it had, and the difference is
    /// charged to the power. With hp = 3 that is -2 plus about 0.049 from 14 slow frames; with hp =
    /// 1 nothing is charged.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_shield_whose_first_frame_is_slow_fades_from_its_template_and_still_blocks_until_it_hides(int hp)
    {
        using var rig = WithShieldOf(hp);
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        var shield = spell.ShieldObject!;
        rig.Turn(10f, 1);
        Assert.True(spell.IsFading);
        Assert.Equal(1f - SpellRig.Dt / ShieldSpellComponent._DEFAULTHIDING, shield.ShieldValue, 4);
        Assert.True(shield.Collider!.Enabled);
        Assert.Equal(hp, shield.HealthContainer!.HP);

        rig.Turn(10f, 13); // 1.625 s of fading, then it hides
        Assert.True(spell.IsShieldHidden);
        Assert.False(shield.Collider.Enabled);
        Assert.Equal(1, shield.HealthContainer.HP);
        // The hit points it lost on hiding were taken off the power (the slow turning added a little).
        Assert.Equal(-(hp - 1) + 14 * 10f * SpellRig.Dt / 360f, spell.GetSpellPower(), 3);
    }

    [Fact]
    public void Exactly_10_degrees_a_second_is_slow_and_starts_one_fade_that_hides_it_after_1_618_seconds()
    {
        var (rig, spell) = Raised(turns: 2);
        using var _ = rig;
        var shield = spell.ShieldObject!;
        Assert.Equal(3, shield.HealthContainer!.HP);
        float powerBefore = spell.GetSpellPower();

        rig.Turn(10f, 12, 1f / 8f); // 1.5 s of slow turning: one fade, not one per frame
        Assert.True(spell.IsFading);
        Assert.False(spell.IsShieldHidden);
        // A fade restarted on each slow frame would still be near 1 here; a single one has come
        // down to 1 - 1.5 / 1.618, about 0.07.
        Assert.Equal(1f - 1.5f / ShieldSpellComponent._DEFAULTHIDING, shield.ShieldValue, 2);
        // The rune ring loses only half its alpha over the fade, while the main circle goes all
        // the way to zero.
        Assert.Equal(shield._baseRuneCircleColor.A * (shield.ShieldValue * 0.5f + 0.5f), shield._runeCircleRenderer!.Color.A, 4);
        Assert.Equal(shield._baseMainCircleColor.A * shield.ShieldValue, shield._mainCircleRenderer!.Color.A, 4);

        rig.Turn(10f, 2); // the fade's last step, then it hides
        Assert.True(spell.IsShieldHidden);
        Assert.Equal(0f, shield.ShieldValue);
        Assert.Equal(shield._baseRuneCircleColor.A * 0.5f, shield._runeCircleRenderer!.Color.A, 4);
        Assert.False(shield.Collider!.Enabled);
        Assert.Equal(1, shield.HealthContainer.HP);
        // The two hit points it lost on hiding were taken off the power (and the slow turning added a little).
        Assert.Equal(powerBefore - 2f + 14 * 10f / 8f / 360f, spell.GetSpellPower(), 3);

        // One fast frame is enough to bring a hidden shield and its collider back.
        rig.Turn(400f, 1);
        Assert.False(spell.IsShieldHidden);
        Assert.True(shield.Collider.Enabled);
    }

    /// <summary>
    /// The power per frame is exactly 0.125, which a float holds without rounding, so these tests
    /// can compare power without a tolerance.
    /// </summary>
    [Fact]
    public void Every_full_turn_either_way_adds_a_hit_point_up_to_the_maximum_and_the_power_still_wraps()
    {
        var (rig, spell) = Raised(turns: 1);
        using var _ = rig;
        var health = spell.ShieldObject!.HealthContainer!;
        Assert.Equal(2, health.HP);
        Assert.Equal(0.25f, spell.GetSpellPower());
        rig.Turn(-360f, 10); // 0.25 back to -1: one more hit point
        Assert.Equal(3, health.HP);
        Assert.Equal(0f, spell.GetSpellPower());
        // 51 frames add 6.375 units. Six of them would lift 3 hit points to 9, but the maximum
        // cuts that short; the whole units are still taken out of the power, leaving 0.375.
        rig.Turn(360f, 8 * 6 + 3);
        Assert.Equal(ShieldTemplates.ShieldMaxHP, health.HP);
        Assert.Equal(0.375f, spell.GetSpellPower());
    }

    /// <summary>
    /// ChangeHP charges the power at once, without waiting for a frame: 0.25 goes to -0.75 and then
    /// to -1.75.
    /// </summary>
    [Fact]
    public void Damage_costs_power_and_the_next_frame_turns_a_full_unit_back_into_a_hit_point()
    {
        var (rig, spell) = Raised(turns: 2); // 3 hit points, power 0.25
        using var _ = rig;
        var health = spell.ShieldObject!.HealthContainer!;
        Assert.Equal(0.25f, spell.GetSpellPower());
        health.ChangeHP(-1);
        Assert.Equal(-0.75f, spell.GetSpellPower());
        health.ChangeHP(-1);
        Assert.Equal(-1.75f, spell.GetSpellPower());
        Assert.Equal(1, health.HP);
        // The wheel stands still, so the change comes only from the conversion: -1.75 holds one
        // whole unit, which becomes a hit point and leaves -0.75.
        rig.Turn(0f, 1);
        Assert.Equal(2, health.HP);
        Assert.Equal(-0.75f, spell.GetSpellPower());
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(-250f)]
    public void The_rings_follow_the_wheel_turning_opposite_ways(float speed)
    {
        using var rig = new SpellRig();
        var shield = rig.Cast<ShieldSpellComponent>(SpellType.Shield).ShieldObject!;
        // Two frames turn the wheel by 100 or -62.5 degrees. Keep the product below 180, or ZTurn
        // could no longer tell the turn from its opposite.
        rig.Turn(speed, 2); // a quarter second
        float turned = speed * 2 * SpellRig.Dt;
        Assert.Equal(-turned, ZTurn(shield._runeCircleRenderer!.Transform), 2);
        Assert.Equal(turned, ZTurn(shield._mainCircleRenderer!.Transform), 2);
    }

    /// <summary>The signed turn of <paramref name="t"/> about its forward axis, degrees in (-180, 180].</summary>
    private static float ZTurn(Engine.Core.Transform t)
    {
        // A pure turn by a about Z is the quaternion (0, 0, sin(a/2), cos(a/2)), so twice the
        // angle of Z over W gives a back. The X and Y checks make sure no other axis is involved,
        // as the formula would be wrong then.
        var q = t.LocalRotation;
        Assert.Equal(0f, q.X, 4);
        Assert.Equal(0f, q.Y, 4);
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>
    /// With turns = 0 the shield has a single hit point, so one point of damage destroys it. The
    /// wheel's calls are cleared first so that the list holds only what the break caused.
    /// </summary>
    [Fact]
    public void A_shield_broken_during_its_cast_ends_the_cast()
    {
        var (rig, spell) = Raised();
        using var _ = rig;
        rig.Wheel.Calls.Clear();
        spell.ShieldObject!.HealthContainer!.ChangeHP(-1);
        rig.World.RunFrames(2, SpellRig.Dt);
        Assert.True(spell.IsShieldDestroyed);
        Assert.Null(rig.Caster.CastingSpell);
        Assert.Equal(["complete", "stop 0"], rig.Wheel.Calls);
        Assert.Contains("shield was destroyed", rig.Warnings);
    }

    /// <summary>
    /// The frames after the second StartCast let the first shield leave the world. Its removal must
    /// not be taken for a broken shield, which would end the cast now running.
    /// </summary>
    [Fact]
    public void A_shield_removed_with_its_finished_cast_does_not_stop_the_spell_cast_after_it()
    {
        var (rig, _) = Raised();
        using var __ = rig;
        rig.Caster.StartCast(SpellType.Shield); // replaces the first shield
        var second = rig.Casting;
        rig.World.RunFrames(2, SpellRig.Dt);
        Assert.Same(second, rig.Casting);
        Assert.False(second!.IsStopped);
    }

    [Fact]
    public void A_standing_shield_takes_the_shot_instead_of_its_caster()
    {
        var (rig, spell) = Raised(turns: 2);
        using var _ = rig;
        var health = spell.ShieldObject!.HealthContainer!;
        var shot = Incoming(rig, SpellTemplates.FireShot(SpellRig.Palette));
        rig.Turn(400f, 6);
        Assert.Equal(5, rig.Health.HP);
        // Left alone, the shield would gain a point in these six frames: 0.25 + 6 * 0.139 is about
        // 1.08 units, giving 4. Staying below 4 therefore proves that the shot cost it something.
        Assert.True(health.HP < 3 + 1);
        Assert.Contains(rig.World.Objects, o => o.InPlay() && o.Name == SpellTemplates.Explosion(SpellRig.Palette));
        Assert.True(shot.Velocity.Z < 0f);
    }

    [Fact]
    public void A_hidden_shield_lets_shots_through()
    {
        using var rig = new SpellRig();
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        rig.Turn(0f, 14); // slow from the first frame: hidden after 1.618 s
        Assert.True(spell.IsShieldHidden);
        Incoming(rig, SpellTemplates.FireShot(SpellRig.Palette));
        // The wheel stays at zero while the shot flies, since a fast frame would raise the shield
        // again.
        rig.Turn(0f, 6);
        Assert.Equal(5 - ProjectileTemplates.FireShotDamage, rig.Health.HP);
    }

    /// <summary>
    /// Beyond the reversed velocity, the missing explosion shows that the shot was turned round and
    /// did not go off on the shield.
    /// </summary>
    [Fact]
    public void The_reflection_shield_sends_the_shot_back_where_it_came_from()
    {
        var (rig, spell) = Raised(mirror: true, turns: 2);
        using var _ = rig;
        var shot = Incoming(rig, SpellTemplates.FireShot(SpellRig.Palette));
        rig.Turn(400f, 6);
        Assert.True(shot.Velocity.Z > 0f);
        Assert.Equal(5, rig.Health.HP);
        Assert.Equal("Reflection shield", spell.SpellName);
        Assert.DoesNotContain(rig.World.Objects, o => o.InPlay() && o.Name == SpellTemplates.Explosion(SpellRig.Palette));
    }
}
