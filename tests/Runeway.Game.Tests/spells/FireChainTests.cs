/*
 * Winds a cast fire spell to chosen powers and checks when its shots are built, grown and
 * released. WindTo turns the wheel and logs the shots that leave; the spell's builder holds the
 * one still in hand. Power moves in steps of 0.125 or 0.0625, which floats hold exactly, so the
 * thresholds at 1, 1.5 and 2 are met without rounding.
 */
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>The fire spell's row of shots: one built at every half unit of power past 1, the one before it fired.</summary>
public sealed class FireChainTests
{
    /// <summary>Turns in frames of 1/8 s (at 300 degrees a second, 0.125 power each) until the power reaches <paramref name="power"/>.</summary>
    private static List<(float Power, Projectile Shot)> WindTo(SpellRig rig, FireSpellComponent spell, float power, float speed = 300f)
    {
        // The power is read after the step, so a shot is logged with the power of the frame in
        // which it left.
        var fired = new List<(float, Projectile)>();
        // Released shots can stay in the rig's list for many frames; the set lets each one be
        // logged once.
        var seen = new HashSet<Projectile>();
        rig.Driver.Speed = speed;
        // Magnitudes are compared, so one loop serves both directions. The speed must not be 0, or
        // a target not yet reached would never be met.
        while (MathF.Abs(spell.GetSpellPower()) < MathF.Abs(power))
        {
            rig.World.Step(SpellRig.Dt);
            foreach (var p in rig.Projectiles)
            {
                if (p.IsReleased && seen.Add(p)) fired.Add((spell.GetSpellPower(), p));
            }
        }
        rig.Driver.Speed = 0f;
        return fired;
    }

    [Fact]
    public void Wound_past_2_and_stopped_three_shots_leave_at_1_5_at_2_and_at_the_stop_each_at_speed_5()
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Fire(), null, null));
        var spell = rig.Cast<FireSpellComponent>(SpellType.Attack);
        var fired = WindTo(rig, spell, 2.25f);
        Assert.Equal([1.5f, 2f], fired.Select(f => f.Power));
        var inHand = spell.Builder!.BuildingProjectile!;
        Assert.False(inHand.IsReleased);

        // The shot in hand leaves within this call; no step is needed before the check.
        rig.Caster.StopCasting();
        Assert.True(inHand.IsReleased);
        var all = fired.Select(f => f.Shot).Append(inHand).ToList();
        // Fire shots fly at the builder's speed of 5 times their own gain.
        Assert.All(all, p => Assert.Equal(5f * ProjectileTemplates.FireShotSpeedPlexer, p.Velocity.Length(), 3));
        rig.World.Step(SpellRig.Dt);
        Assert.All(all, p => Assert.True(p.IsAlive));
        Assert.False(spell.InPlay());
    }

    [Fact]
    public void Turning_back_fires_the_row_the_same_way_with_negative_power()
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Fire(), null, null));
        var spell = rig.Cast<FireSpellComponent>(SpellType.Attack);
        var fired = WindTo(rig, spell, -2.125f, -300f);
        Assert.Equal([-1.5f, -2f], fired.Select(f => f.Power));
        // The count includes the shot in hand: built at -1, -1.5 and -2, of which two have left.
        Assert.Equal(3, spell.Builder!.ProjectilesCasted);
    }

    [Fact]
    public void Falling_back_inside_minus_1_to_1_fires_the_shot_in_hand_and_starts_the_count_again()
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Fire(), null, null));
        var spell = rig.Cast<FireSpellComponent>(SpellType.Attack);
        WindTo(rig, spell, 1.25f);
        var builder = spell.Builder!;
        var first = builder.BuildingProjectile!;
        Assert.Equal(1, builder.ProjectilesCasted);
        rig.Turn(-600f, 1); // 1.25 - 0.25 = 1.0: still a shot in hand
        Assert.False(first.IsReleased);
        rig.Turn(-300f, 1); // 0.875
        Assert.True(first.IsReleased);
        Assert.Null(builder.BuildingProjectile);
        Assert.Equal(0, builder.ProjectilesCasted);
        // The count fell to 0 with the power, so reaching 1 again builds shot number one of a new
        // row.
        WindTo(rig, spell, 1f);
        Assert.Equal(1, builder.ProjectilesCasted);
        Assert.NotNull(builder.BuildingProjectile);
    }

    /// <summary>
    /// The size is 0.5 plus the power gained since the last half unit: at 1.4375 that is 0.5 +
    /// 0.4375 = 0.9375. At 1.5 a new shot is in hand and the size is back at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(1.4375f, 0.9375f)]
    [InlineData(1.5f, 0.5f)]
    public void The_shot_in_hand_grows_from_half_size_to_just_under_full_across_each_step(float power, float scale)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Fire(), null, null));
        var spell = rig.Cast<FireSpellComponent>(SpellType.Attack);
        // Half the usual speed gives 0.0625 a frame, so 1.4375 is met exactly after 23 frames.
        WindTo(rig, spell, power, 150f);
        Assert.Equal(scale, spell.Builder!.BuildingProjectile!.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_fire_cast_brings_its_extra_object_into_the_hand()
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Fire(), null, null));
        var spell = rig.Cast<FireSpellComponent>(SpellType.Attack);
        Assert.NotNull(spell.Transform.Find(SpellTemplates.FireSparks(SpellRig.Palette)));
        Assert.Equal("Projectile Fire", spell.SpellName);
    }
}
