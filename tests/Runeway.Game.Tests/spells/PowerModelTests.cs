using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>How each spell kind turns the wheel's speed into power (frames of 1/8 s, so every step is exact).</summary>
public sealed class PowerModelTests
{
    public static TheoryData<string, float, int, float> Rows => new()
    {
        // spell, degrees per second, frames, power
        { "bolt", 300f, 8, 1f },          // 300 degrees of turn add 1.0 for the attack family
        { "bolt", 150f, 8, 0.5f },
        { "bolt", 300f, 24, 2f },         // clamped at +2
        { "bolt", -300f, 24, -2f },       // and at -2
        { "fire", 300f, 24, 3f },         // the fire spell is not bounded
        { "laser", -300f, 24, -3f },      // nor is the laser
        { "shield", 360f, 4, 0.5f },      // 360 degrees add 1.0 for the shield
        { "shield", 360f, 10, 0.25f },    // a full unit becomes a hit point, the rest stays
        { "shield", -360f, 10, -0.25f },  // the remainder keeps its sign
        { "mirror", 720f, 9, 0.25f },
        { "rotation", 0f, 8, 1000f },     // a plain transformation starts at 1000
        { "rotation", 360f, 8, 1001f },
        { "rotation", -360f, 16, 998f },  // turning back lowers it from 1000
        { "swap", 360f, 10, 0.25f },      // the swap spell starts at 0 and wraps each full turn
        { "swap", -360f, 10, -0.25f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Wheel_speed_over_time_gives_the_spell_its_power(string spell, float speed, int frames, float power)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(Pick(r, spell, SpellType.Attack), Pick(r, spell, SpellType.Shield), Pick(r, spell, SpellType.Transformation)));
        var type = spell switch { "shield" or "mirror" => SpellType.Shield, "rotation" or "swap" => SpellType.Transformation, _ => SpellType.Attack };
        rig.Caster.StartCast(type);
        rig.Turn(speed, frames);
        Assert.Equal(power, rig.Caster.CurentSpellPower, 4);
    }

    private static SpellSO? Pick(SpellRig rig, string spell, SpellType slot) => (spell, slot) switch
    {
        ("bolt", SpellType.Attack) => rig.Attack(),
        ("fire", SpellType.Attack) => rig.Fire(),
        ("laser", SpellType.Attack) => rig.LaserSpell(),
        ("shield", SpellType.Shield) => rig.ShieldSpell(),
        ("mirror", SpellType.Shield) => rig.MirrorSpell(),
        ("rotation", SpellType.Transformation) => rig.Transformation(),
        ("swap", SpellType.Transformation) => rig.Swap(),
        _ => null,
    };

    [Theory]
    [InlineData("bolt", 0.5f)]
    [InlineData("fire", 0.5f)]
    [InlineData("laser", 0.5f)]
    [InlineData("shield", 0.25f)]
    [InlineData("rotation", 1000.25f)]
    [InlineData("swap", 0.25f)]
    public void Power_follows_game_time_so_a_slowed_game_charges_slower(string spell, float power)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(Pick(r, spell, SpellType.Attack), Pick(r, spell, SpellType.Shield), Pick(r, spell, SpellType.Transformation)));
        var type = spell switch { "shield" => SpellType.Shield, "rotation" or "swap" => SpellType.Transformation, _ => SpellType.Attack };
        rig.Caster.StartCast(type);
        rig.World.Time.TimeScale = 0.5f;
        // 90 degrees a second for two seconds of frames: one second of game time.
        rig.Turn(type == SpellType.Attack ? 150f : 90f, 16);
        Assert.Equal(power, rig.Caster.CurentSpellPower, 4);
    }

    [Theory]
    [InlineData(SpellType.Attack, 0f)]
    [InlineData(SpellType.Shield, 0f)]
    [InlineData(SpellType.Transformation, 1000f)]
    public void A_cast_without_turning_keeps_its_start_power_yet_reports_every_frame(SpellType type, float power)
    {
        using var rig = new SpellRig();
        var listener = new RecordingListener();
        var spell = rig.Loader.GetSpellSO(type)!;
        var behaviour = rig.World.Instantiate(spell.SpellComponent!, rig.Hand).GetComponent<SpellComponent>()!;
        behaviour.StartCasting(listener, spell);
        for (int i = 0; i < 5; i++)
        {
            behaviour.KeepCasting(0f);
            rig.World.Step(SpellRig.Dt);
        }
        Assert.Equal(power, behaviour.GetSpellPower());
        // The attack spell reports its power once more from its own per-frame step.
        Assert.Equal(type == SpellType.Attack ? 10 : 5, listener.StatusCount);
    }

    [Fact]
    public void The_caster_reports_no_power_while_idle_and_never_carries_power_into_the_next_cast()
    {
        using var rig = new SpellRig();
        Assert.Equal(0f, rig.Caster.CurentSpellPower);
        rig.Caster.StartCast(SpellType.Attack);
        rig.Turn(300f, 4);
        Assert.Equal(0.5f, rig.Caster.CurentSpellPower);
        rig.Caster.StopCasting();
        Assert.Equal(0f, rig.Caster.CurentSpellPower);
        rig.Caster.StartCast(SpellType.Attack);
        Assert.Equal(0f, rig.Caster.CurentSpellPower);
    }
}
