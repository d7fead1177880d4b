/*
 * Checks how an attack spell turns wheel speed into power, and power into the projectile's scale
 * and speed. Held drives the spell directly, one world step per KeepCasting call, and returns it
 * with its rig and a listener that records calls. Tests then stop the spell and inspect the
 * projectile, while the last one goes through the rig's caster and wheel.
 */
using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>The prime projectile: held and grown in the hand, fired on a strong enough stop, speed from power.</summary>
public sealed class AttackSpellTests
{
    /// <summary>
    /// The caller must dispose the returned rig. Power should be a multiple of 0.125, or it is
    /// rounded to the nearest step.
    /// </summary>
    private static (SpellRig Rig, RecordingListener Listener, AttackSpellComponent Spell) Held(float power)
    {
        var rig = new SpellRig();
        var listener = new RecordingListener { ConnectedHealthContainer = rig.Health };
        var spellSO = rig.Attack();
        var spell = rig.World.Instantiate(spellSO.SpellComponent!, rig.Hand).GetComponent<AttackSpellComponent>()!;
        spell.StartCasting(listener, spellSO);
        // 300 degrees a second add 1.0 a second: frames of 1/8 s step the power by 0.125.
        int frames = (int)MathF.Round(MathF.Abs(power) * 8f);
        // For example, 1.5 takes 12 frames and -2 takes 16 frames turned the other way.
        for (int i = 0; i < frames; i++)
        {
            rig.World.Step(SpellRig.Dt);
            spell.KeepCasting(300f * MathF.Sign(power));
        }
        return (rig, listener, spell);
    }

    [Fact]
    public void Stopped_too_weak_nothing_is_fired_and_the_held_projectile_goes_with_the_spell()
    {
        // Seven steps, one short of the power of 1 that fires below.
        var (rig, listener, spell) = Held(0.875f);
        using var _ = rig;
        var held = spell.HeldAttackObject!;
        spell.StopCasting(true);
        rig.World.Step(SpellRig.Dt);
        Assert.Equal(["casted False"], listener.Calls);
        Assert.False(held.IsAlive);
        Assert.Empty(rig.Projectiles);
    }

    [Fact]
    public void An_unsuccessful_stop_with_enough_power_still_fires_and_says_it_was_not_successful()
    {
        var (rig, listener, spell) = Held(1.5f);
        using var _ = rig;
        // Taken before the stop, which lets the projectile go from the hand.
        var projectile = (Projectile)spell.HeldAttackObject!;
        spell.StopCasting(false);
        rig.World.Step(SpellRig.Dt);
        Assert.Equal(["casted False"], listener.Calls);
        Assert.True(projectile.IsAlive);
        Assert.True(projectile.IsReleased);
        Assert.Null(projectile.Transform.Parent);
        // Speed is ten times the power: 1.5 gives 15, compared to three decimals.
        Assert.Equal(15f, projectile.Velocity.Length(), 3);
        Assert.True(projectile._ProjectileCollider!.Enabled);
    }

    [Theory]
    [InlineData(1f, true, 10f)]
    [InlineData(2f, true, 20f)]
    [InlineData(-2f, true, 20f)]
    public void A_successful_stop_fires_along_the_hand_faster_with_more_power(float power, bool successful, float speed)
    {
        var (rig, listener, spell) = Held(power);
        using var _ = rig;
        var projectile = (Projectile)spell.HeldAttackObject!;
        spell.StopCasting(successful);
        Assert.Equal([$"casted {successful}"], listener.Calls);
        Assert.Equal(speed, projectile.Velocity.Length(), 3);
        // A dot product above 0.999 allows under 3 degrees of error, and it shows that negative
        // power does not fire backwards.
        Assert.True(Vector3.Dot(Vector3.Normalize(projectile.Velocity), rig.Hand.Forward) > 0.999f);
    }

    [Fact]
    public void The_held_projectile_grows_from_scale_1_to_3_with_the_power_and_keeps_its_collider_off()
    {
        var (rig, _, spell) = Held(2f);
        using var __ = rig;
        var projectile = (Projectile)spell.HeldAttackObject!;
        // Scale is 1 plus the power, so 2 gives 3; one step back to 1.875 gives the 2.875 below.
        Assert.Equal(new Vector3(3f), projectile.Transform.LocalScale);
        Assert.False(projectile._ProjectileCollider!.Enabled);
        rig.World.Step(SpellRig.Dt);
        spell.KeepCasting(-300f);
        Assert.Equal(2.875f, projectile.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The sign is dropped before limiting: -2 becomes 2, while 0.1 is raised to 0.4 and 5 is cut
    /// to 3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.4f)]
    [InlineData(-2f, 2f)]
    [InlineData(5f, 3f)]
    public void Scaling_a_projectile_keeps_it_between_0_4_and_3(float value, float scale)
    {
        using var rig = new SpellRig();
        var projectile = rig.World.Instantiate(rig.T(SpellTemplates.Projectile(SpellRig.Palette))).GetComponent<Projectile>()!;
        projectile.ScaleObject(value);
        Assert.Equal(new Vector3(scale), projectile.ScalingObject!.LocalScale);
    }

    [Fact]
    public void A_projectile_that_vanishes_in_the_hand_ends_the_cast()
    {
        using var rig = new SpellRig();
        var spell = rig.Cast<AttackSpellComponent>(SpellType.Attack);
        rig.Turn(300f, 4);
        // Forgets the calls made while turning, so that the final list holds just what the loss
        // causes.
        rig.Wheel.Calls.Clear();
        rig.World.Destroy(spell.HeldAttackObject!.GameObject);
        rig.World.Step(SpellRig.Dt);
        Assert.Null(rig.Caster.CastingSpell);
        Assert.Equal(["complete", "stop 0"], rig.Wheel.Calls);
    }
}
