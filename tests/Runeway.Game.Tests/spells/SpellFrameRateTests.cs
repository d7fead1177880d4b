/*
 * Plays spells in a SpellRig world under the frame schedules FrameRates hands out by name, and
 * compares the outcome with values worked out from seconds and degrees. Turn and TurnBy steer by
 * setting the speed on the rig's WheelDriver, which passes it to the caster in each update, and
 * both put it back to zero when done. The world is looked at only between steps, so checks on
 * timed events leave room for the longest frame. The last test bypasses the schedules and takes
 * one long step by hand.
 */
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Spells;

/// <summary>Charging, shields, the laser and shots in flight come out alike at every frame rate and under jittered frames.</summary>
public sealed class SpellFrameRateTests
{
    /// <summary>Steps <paramref name="seconds"/> at <paramref name="rate"/> with the wheel turning at <paramref name="speed"/>.</summary>
    private static void Turn(SpellRig rig, FrameRates rate, float speed, double seconds)
    {
        rig.Driver.Speed = speed;
        rate.Run(rig.World, seconds);
        rig.Driver.Speed = 0f;
    }

    /// <summary>Turns exactly <paramref name="degrees"/> at 400 degrees a second, the last frame turning only what is left.</summary>
    private static void TurnBy(SpellRig rig, FrameRates rate, float degrees)
    {
        float turned = 0f;
        // The margin of 1e-3 keeps float error in the sum from adding one more frame with a step
        // of almost nothing.
        while (turned < degrees - 1e-3f)
        {
            float dt = rate.Next();
            // With frames of 0.1 s and 301 degrees, seven frames turn 40 each; 21 are left, so the
            // eighth runs at 210 degrees a second.
            float step = MathF.Min(400f * dt, degrees - turned);
            rig.Driver.Speed = step / dt;
            rig.World.Step(dt);
            turned += step;
        }
        rig.Driver.Speed = 0f;
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_shot_charged_by_a_little_over_300_degrees_leaves_at_speed_10_and_explodes_1_3_seconds_later(string name)
    {
        using var rig = new SpellRig();
        var rate = new FrameRates(name);
        var spell = rig.Cast<AttackSpellComponent>(SpellType.Attack);
        TurnBy(rig, rate, 301f); // 300 degrees is 1.0, the least that releases the shot
        // 301 / 300 is about 1.003, which still rounds to 1.00 at two decimals.
        Assert.Equal(1f, spell.GetSpellPower(), 2);
        var shot = Assert.IsType<Projectile>(spell.HeldAttackObject);
        rig.Caster.StopCasting();
        Assert.Equal(10f, shot.Velocity.Length(), 1);

        string explosion = SpellTemplates.Explosion(SpellRig.Palette);
        // A null result means no explosion turned up within the 3 seconds allowed.
        double? flew = rate.RunUntil(rig.World, () => rig.World.Objects.Any(o => o.IsAlive && o.Name == explosion), 3);
        Assert.NotNull(flew);
        // At speed 10 this gives 13 / 10 = 1.3 s. The measured speed is used because the extra
        // degree charges the shot slightly past 1.0.
        float lifeTime = 13f / shot.Velocity.Length();
        Assert.Equal(lifeTime, shot.LifeTime, 3);
        // The explosion is noticed at the end of a step, so it may be seen up to one whole frame
        // late.
        Assert.InRange(flew!.Value, lifeTime - 1e-3, lifeTime + FrameRates.LongestFrame + 1e-3);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    [InlineData("stalling")]
    public void A_shield_held_for_3_seconds_at_400_degrees_a_second_has_gained_3_hit_points(string name)
    {
        using var rig = new SpellRig();
        var rate = new FrameRates(name);
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        var health = spell.ShieldObject!.HealthContainer!;
        int start = health.HP;
        Turn(rig, rate, 400f, 3.0);
        // 1200 degrees: three full turns and a third of one.
        Assert.Equal(start + 3, health.HP);
        // Rounding to one decimal accepts roughly 0.25 to 0.35, that is 90 to 126 degrees left
        // over after the full turns.
        Assert.Equal(1f / 3f, spell.GetSpellPower(), 1);
        Assert.True(spell.ShieldObject!.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_shield_left_still_hides_1_618_seconds_after_the_wheel_slowed_down(string name)
    {
        using var rig = new SpellRig();
        var rate = new FrameRates(name);
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        Turn(rig, rate, 400f, 0.5);
        Assert.False(spell.IsShieldHidden);

        // The first wait ends one longest frame and 0.02 s before the hiding time; the second
        // brings the total to one longest frame and 0.02 s past it. Neither check then depends on
        // where a frame boundary falls.
        Turn(rig, rate, 0f, ShieldSpellComponent._DEFAULTHIDING - FrameRates.LongestFrame - 0.02);
        Assert.False(spell.IsShieldHidden);
        Assert.True(spell.ShieldObject!.ShieldValue > 0f);
        Turn(rig, rate, 0f, FrameRates.LongestFrame * 2 + 0.04);
        Assert.True(spell.IsShieldHidden);
        Assert.Equal(0f, spell.ShieldObject!.ShieldValue);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    [InlineData("stalling")]
    public void A_burning_laser_strikes_20_times_a_second(string name)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.LaserSpell(), null, null));
        var rate = new FrameRates(name);
        var target = rig.Target(5f, hp: 1000).GetComponent<HealthContainer>()!;
        var laser = rig.Cast<LaserSpellComponent>(SpellType.Attack).ConnectedLaser!;
        TurnBy(rig, rate, 330f); // past 1.0
        Turn(rig, rate, 300f, 0.1);
        Assert.True(laser.IsOn);
        // Counting starts once the laser burns, so the time spent charging does not enter the
        // rate.
        int strikes = laser.StrikeCount, hp = target.HP;

        Turn(rig, rate, 300f, 2.0); // keeps winding up: 2 s of burning
        Assert.True(laser.IsOn);
        // 2 s at 20 strikes a second makes 40, with one either way for strikes falling at the ends
        // of the interval.
        Assert.InRange(laser.StrikeCount - strikes, 39, 41);
        Assert.InRange(hp - target.HP, 39, 41);
    }

    [Theory]
    [InlineData(0.1f)]  // the longest frame the host passes
    [InlineData(2f)]    // a stall passed on whole
    public void A_shot_crossing_a_standing_shield_within_one_long_frame_still_breaks_on_it(float frame)
    {
        using var rig = new SpellRig();
        var spell = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        Turn(rig, new FrameRates("60 Hz"), 400f, 2.0);
        // The half turn about Y points the shot down -Z, back towards the caster.
        var obj = rig.World.Instantiate(rig.T(SpellTemplates.FireShot(SpellRig.Palette)), new System.Numerics.Vector3(0f, 0.05f, 2.5f),
            System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI));
        var shot = obj.GetComponent<Projectile>()!;
        shot.Initialize(null, null);
        shot.ReleaseObject(20f);

        // The wheel keeps turning during the step, as the 2 s frame is longer than the time after
        // which a still shield hides.
        rig.Driver.Speed = 400f;
        rig.World.Step(frame); // the shot would fly from in front of the shield to well behind the caster
        rig.Driver.Speed = 0f;

        Assert.Equal(5, rig.Health.HP);
        Assert.Contains(rig.Infos, i => i == $"{obj.Name} hit {spell.ShieldObject!.Name}");
        // Unhindered, the shot would reach 2.5 - 20 * 0.1 = 0.5 in the short frame and -37.5 in
        // the long one, so any Z above 0.5 means it was stopped.
        Assert.True(shot.Transform.Position.Z > 0.5f, $"the shot is at {shot.Transform.Position}");
    }
}
