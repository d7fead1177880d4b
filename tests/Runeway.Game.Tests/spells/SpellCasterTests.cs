/*
 * Checks what SpellCaster does to its current spell and what it reports to the wheel. Each test
 * starts casts through a SpellRig, then compares CastingSpell and the strings recorded in
 * rig.Wheel.Calls, where "complete" marks a spell that ended and "stop 0" the wheel being put
 * back. Most clear that list just before the step under test, because waking and earlier casts
 * also write to it. A stopped spell leaves play only when the next frame has run, so tests that
 * check its removal step the world first.
 */
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>The life of a cast as the caster drives it: start, replace, stop, break, and the wheel's notes.</summary>
public sealed class SpellCasterTests
{
    [Fact]
    public void The_caster_registers_with_its_wheel_when_it_wakes()
    {
        using var rig = new SpellRig();
        Assert.Same(rig.Caster, rig.Wheel.Caster);
        Assert.Equal(["connected"], rig.Wheel.Calls);
    }

    [Fact]
    public void Starting_a_spell_while_another_runs_creates_the_new_one_first_then_stops_the_old_one_as_unsuccessful()
    {
        using var rig = new SpellRig();
        var shield = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        rig.Turn(400f, 4);
        rig.Wheel.Calls.Clear();
        // Counted before the second cast, so that one more afterwards proves the old behaviour is
        // still there beside the new one.
        int behavioursBefore = rig.World.FindAll<SpellComponent>().Count;

        rig.Caster.StartCast(SpellType.Attack);

        var attack = Assert.IsType<AttackSpellComponent>(rig.Caster.CastingSpell);
        Assert.True(shield.IsStopped);
        Assert.Equal(behavioursBefore + 1, rig.World.FindAll<SpellComponent>().Count); // both exist until the frame ends
        // No "stop 0" here: the wheel goes straight on with the new spell and must not be put back
        // between the two.
        Assert.Equal(["complete"], rig.Wheel.Calls);
        rig.World.Step(SpellRig.Dt);
        Assert.False(shield.InPlay());
        Assert.True(attack.InPlay());
        Assert.Same(attack, rig.Caster.CastingSpell);
    }

    /// <summary>
    /// After the first stop there is no spell left, so the second StopCasting and the late
    /// CastingDelta must do nothing: no exception and no second "complete".
    /// </summary>
    [Fact]
    public void Stopping_ends_the_spell_once_and_tells_the_wheel_once()
    {
        using var rig = new SpellRig();
        var attack = rig.Cast<AttackSpellComponent>(SpellType.Attack);
        rig.Turn(300f, 4);
        rig.Wheel.Calls.Clear();
        rig.Caster.StopCasting();
        rig.Caster.StopCasting();
        rig.Caster.CastingDelta(300f);
        rig.World.Step(SpellRig.Dt);
        Assert.Equal(["complete"], rig.Wheel.Calls);
        Assert.False(attack.InPlay());
        Assert.Null(rig.Caster.CastingSpell);
    }

    /// <summary>
    /// Unlike StopCasting, a break also resets the wheel. With a spell running that gives
    /// "complete" and then "stop 0"; with none there is nothing to complete, but the reset is still
    /// sent.
    /// </summary>
    [Fact]
    public void Breaking_a_cast_stops_it_and_puts_the_wheel_back_even_when_nothing_runs()
    {
        using var rig = new SpellRig();
        rig.Caster.StartCast(SpellType.Shield);
        rig.Wheel.Calls.Clear();
        rig.Caster.BreakCastingByCastedSuccessfully();
        Assert.Equal(["complete", "stop 0"], rig.Wheel.Calls);
        rig.Wheel.Calls.Clear();
        rig.Caster.BreakCastingByCastedSuccessfully();
        Assert.Equal(["stop 0"], rig.Wheel.Calls);
    }

    [Fact]
    public void A_magic_without_the_requested_kind_starts_nothing_and_leaves_a_running_spell_alone()
    {
        // The empty shield slot is left out of Spells, hence 2 and not 3.
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Attack(), null, r.Transformation()));
        Assert.Equal(2, rig.Magic.Spells.Count);
        rig.Wheel.Calls.Clear();

        rig.Caster.StartCast(SpellType.Shield);
        Assert.Null(rig.Caster.CastingSpell);
        Assert.Equal(["stop 0"], rig.Wheel.Calls); // the wheel goes back to its buttons
        Assert.Contains(rig.Warnings, w => w.Contains("has no Shield spell"));

        var attack = rig.Cast<AttackSpellComponent>(SpellType.Attack);
        rig.Wheel.Calls.Clear();
        // The same request as above, now with a spell running. The wheel hears nothing this time,
        // because a reset would take it away from the attack still being cast.
        rig.Caster.StartCast(SpellType.Shield);
        Assert.Same(attack, rig.Caster.CastingSpell);
        Assert.False(attack.IsStopped);
        Assert.Empty(rig.Wheel.Calls);
    }

    /// <summary>
    /// The failure ends up in the log as an "errored" entry and does not leave StartCast as an
    /// exception, which would fail this test.
    /// </summary>
    [Fact]
    public void A_caster_without_a_magic_casts_nothing()
    {
        using var rig = new SpellRig();
        rig.Loader._spells = null;
        rig.Caster.StartCast(SpellType.Attack);
        Assert.Null(rig.Caster.CastingSpell);
        Assert.Contains(rig.Warnings, w => w.StartsWith("errored: \n", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_the_caster_off_ends_its_spell_and_refuses_new_ones_until_it_is_on_again()
    {
        using var rig = new SpellRig();
        var shield = rig.Cast<ShieldSpellComponent>(SpellType.Shield);
        // Switching off takes effect at once: the spell is stopped and let go without a frame
        // being run.
        rig.Caster.Enabled = false;
        Assert.True(shield.IsStopped);
        Assert.Null(rig.Caster.CastingSpell);
        rig.Caster.StartCast(SpellType.Attack);
        Assert.Null(rig.Caster.CastingSpell);
        rig.Caster.Enabled = true;
        rig.Caster.StartCast(SpellType.Attack);
        Assert.IsType<AttackSpellComponent>(rig.Caster.CastingSpell);
    }

    [Fact]
    public void Spell_behaviours_are_made_under_the_cast_point_and_log_their_start()
    {
        using var rig = new SpellRig();
        var attack = rig.Cast<AttackSpellComponent>(SpellType.Attack);
        Assert.Same(rig.Hand, attack.Transform.Parent);
        // The logged text contains the behaviour's own ToString, so the expected line is built
        // from the same object.
        Assert.Contains(rig.Infos, i => i == $"StartCasting Attack, {attack}");
        Assert.Equal("Prime projectile", rig.Magic.SpellData.AttackSpell!.SpellName);
        Assert.Same(rig.Magic, rig.Caster.UsingMagic);
        Assert.Same(rig.Health, rig.Caster.ConnectedHealthContainer);
    }
}
