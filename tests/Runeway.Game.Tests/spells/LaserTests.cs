/*
 * Casts the laser spell, turns the wheel at chosen speeds and checks when the beam lights, how
 * long it gets and what it strikes. Begin starts the cast and hands over the rig, the spell and
 * the laser; the test then drives power through the rig. 300 degrees of turn add 1.0 of power, so
 * a speed divided by 300 is the growth per second that decides on the beam and its length. Long
 * frames of 1/8 second wind up to exact powers, and short ones of 1/60 let strikes be counted.
 */
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>The laser burns only while its power winds up past 1 fast enough, and strikes 20 times a second.</summary>
public sealed class LaserTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The cast is already running when this returns, with no turn made yet. The caller has to
    /// dispose the rig.
    /// </summary>
    private static (SpellRig Rig, LaserSpellComponent Spell, Laser Laser) Begin()
    {
        var rig = new SpellRig(r => SpellRig.MakeMagic(r.LaserSpell(), null, null));
        var spell = rig.Cast<LaserSpellComponent>(SpellType.Attack);
        return (rig, spell, spell.ConnectedLaser!);
    }

    [Fact]
    public void Power_of_exactly_1_is_too_weak()
    {
        var (rig, _, laser) = Begin();
        // Here the underscore is a real variable, unlike the discard in the line before, so the
        // rig is disposed when the test ends.
        using var _ = rig;
        rig.Turn(300f, 8); // 1.0 exactly, growing fast
        Assert.Equal(1f, rig.Caster.CurentSpellPower);
        Assert.False(laser.IsOn);
        // The message is matched letter for letter, its spelling included.
        Assert.Contains(rig.Infos, i => i == $">>>{laser}>>>curent Power Is Too week");
        rig.Turn(300f, 1);
        Assert.True(laser.IsOn);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(5f, false)]
    [InlineData(10f, true)]
    public void A_steady_slow_winding_past_1_lights_the_beam_only_above_9_degrees_a_second(float speed, bool lit)
    {
        var (rig, spell, laser) = Begin();
        using var _ = rig;
        // The fast winding stops short of 1, so it cannot light the beam itself; only the slow
        // speed carries the power across.
        rig.Turn(300f, 7, SpellRig.Dt); // 0.875
        rig.Driver.Speed = speed;
        bool everOn = false;
        // The limit is 40 seconds of frames. The slowest row, 5 degrees a second, needs 0.325 / (5
        // / 300) = 19.5 of them to reach 1.2.
        for (int i = 0; i < 60 * 40 && spell.GetSpellPower() < 1.2f; i++)
        {
            rig.World.Step(Frame);
            everOn |= laser.IsOn;
        }
        // Shows that the power did get past 1, so a dark beam was due to the slow growth and not
        // to weak power.
        Assert.True(spell.GetSpellPower() > 1f);
        Assert.Equal(lit, everOn);
    }

    [Theory]
    [InlineData(150f, 13f)]   // growth 0.5 a second: the longest beam
    [InlineData(600f, 13f)]   // faster still is no longer
    [InlineData(75f, 8f)]     // growth 0.25: half way from 3 to 13
    public void The_beam_is_longer_the_faster_the_power_grows(float speed, float length)
    {
        var (rig, _, laser) = Begin();
        using var _ = rig;
        rig.Turn(300f, 8, SpellRig.Dt);
        // The length follows the latest growth, not the whole winding: the 300 before it would
        // give the longest beam in all rows.
        rig.Turn(speed, 2, SpellRig.Dt);
        Assert.True(laser.IsOn);
        Assert.Equal(length, laser.CurentLaserLength, 3);
        Assert.Equal(length / LaserTemplates.DefaultLength, laser._mainLaserParticleObjects!.StartLifetimeMultiplier, 3);
    }

    [Fact]
    public void Falling_back_to_1_switches_it_off_and_winding_up_again_switches_it_on()
    {
        var (rig, _, laser) = Begin();
        using var _ = rig;
        rig.Turn(300f, 10, SpellRig.Dt); // 1.25
        Assert.True(laser.IsOn);
        rig.Turn(-300f, 1, SpellRig.Dt); // 1.125: shrinking
        // The power is still above 1 here, so it is the shrinking alone that puts the beam out.
        Assert.False(laser.IsOn);
        rig.Turn(-300f, 1, SpellRig.Dt); // 1.0
        Assert.False(laser.IsOn);
        Assert.False(laser._mainLaserParticleObjects!.IsEmitting);
        rig.Turn(300f, 2, SpellRig.Dt);
        Assert.True(laser.IsOn);
        Assert.True(laser._mainLaserParticleObjects!.IsEmitting);
    }

    [Fact]
    public void Wound_the_other_way_the_beam_burns_too()
    {
        var (rig, _, laser) = Begin();
        using var _ = rig;
        rig.Turn(-300f, 10, SpellRig.Dt);
        Assert.True(laser.IsOn);
    }

    [Fact]
    public void While_it_burns_it_strikes_20_times_a_second_at_the_first_thing_on_its_ray()
    {
        var (rig, _, laser) = Begin();
        using var _ = rig;
        // Near has points enough to outlast the test; if it fell, the beam would go on to Far,
        // which is within reach too.
        var near = rig.Target(5f, hp: 100, name: "Near").GetComponent<HealthContainer>()!;
        var far = rig.Target(8f, hp: 100, name: "Far").GetComponent<HealthContainer>()!;
        rig.Turn(300f, 9, SpellRig.Dt);
        Assert.True(laser.IsOn);
        int before = laser.StrikeCount;
        rig.Turn(300f, 60, Frame);
        // 60 frames make one second. A strike due right at its edge may fall outside, hence 19 or
        // 20.
        Assert.InRange(laser.StrikeCount - before, 19, 20);
        // Wider than the count above, since a strike made before that count began has also taken a
        // point.
        Assert.InRange(100 - near.HP, 19, 21);
        Assert.Equal(100, far.HP);
        Assert.True(laser.Hits.ActiveCount <= 1);
    }

    [Theory]
    [InlineData(30f, 4f, true)]    // growth 0.1 a second: a beam 5 long reaches what is 3 away
    [InlineData(30f, 8f, false)]   // but not what is 7 away
    [InlineData(150f, 8f, true)]   // the longest beam, 13, does
    [InlineData(150f, 15f, false)]
    public void The_laser_strikes_only_what_stands_within_its_beams_length(float speed, float targetZ, bool struck)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.LaserSpell(), null, null));
        var target = rig.Target(targetZ, hp: 1000).GetComponent<HealthContainer>()!;
        var laser = rig.Cast<LaserSpellComponent>(SpellType.Attack).ConnectedLaser!;
        rig.Turn(301f, 1, 1f); // just past 1.0 in one frame
        rig.Turn(speed, 60, Frame);
        Assert.True(laser.IsOn);
        // A speed of 30 grows 0.1 a second: 3 + 0.1 / 0.5 * 10 = 5. The sum has no upper limit, so
        // it holds only for speeds up to 150, where it gives 13.
        Assert.Equal(3f + speed / 300f / 0.5f * 10f, laser.CurentLaserLength, 2);
        Assert.Equal(struck, target.HP < 1000);
        Assert.Equal(struck, laser.StrikeCount > 0);
    }

    [Fact]
    public void A_beam_whose_ray_meets_nothing_within_its_length_makes_no_strikes()
    {
        var (rig, _, laser) = Begin();
        using var _ = rig;
        rig.Target(15f, hp: 100); // beyond the longest beam
        rig.Turn(300f, 9, SpellRig.Dt);
        rig.Turn(300f, 60, Frame);
        // The beam does burn, so the missing strikes come from the empty ray.
        Assert.True(laser.IsOn);
        Assert.Equal(0, laser.StrikeCount);
    }

    [Fact]
    public void The_beam_ends_with_the_cast_and_takes_its_strikes_with_it()
    {
        var (rig, spell, laser) = Begin();
        using var _ = rig;
        rig.Target(5f, hp: 100);
        rig.Turn(300f, 9, SpellRig.Dt);
        // Ten frames are a sixth of a second, time for about three strikes, so there are hit
        // effects to clear away when the cast ends.
        rig.Turn(300f, 10, Frame);
        rig.Caster.StopCasting();
        rig.World.RunFrames(2, Frame);
        Assert.False(laser.InPlay());
        Assert.False(spell.InPlay());
        Assert.DoesNotContain(rig.World.Objects, o => o.IsAlive && o.ActiveInHierarchy && o.Name == SpellTemplates.LaserHit(SpellRig.Palette));
    }

    /// <summary>
    /// At 60 frames a second a strike is due every third frame. Three neighbouring counts therefore
    /// stop the beam at each point of that cycle.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void An_ended_beam_strikes_no_more_so_a_shield_raised_at_once_stands(int burningFrames)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.LaserSpell(), r.ShieldSpell(), null));
        var laser = rig.Cast<LaserSpellComponent>(SpellType.Attack).ConnectedLaser!;
        rig.Turn(300f, 9, SpellRig.Dt);
        rig.Turn(300f, burningFrames, Frame); // one of these ends just before a strike is due
        Assert.True(laser.IsOn);
        rig.Caster.StopCasting();
        var shield = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        // Six frames are a tenth of a second, long enough for two strikes of a beam that had not
        // really stopped.
        rig.Turn(400f, 6, Frame); // the shield stands in the old beam's way at once
        Assert.NotNull(shield.ShieldObject);
        Assert.False(shield.IsShieldDestroyed);
        Assert.Equal(0, laser.Hits.ActiveCount);
    }

    [Fact]
    public void A_laser_spell_whose_main_object_is_no_laser_casts_nothing()
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(
            r.Spell(SpellType.Attack, SpellTemplates.LaserSpell, SpellTemplates.Projectile(SpellRig.Palette)), null, null));
        var spell = rig.Cast<LaserSpellComponent>(SpellType.Attack);
        // Twelve frames bring the power to 1.5, where a proper laser would burn.
        rig.Turn(300f, 12);
        Assert.Null(spell.ConnectedLaser);
        Assert.Null(spell.HeldAttackObject);
        Assert.Empty(rig.Projectiles);
    }
}
