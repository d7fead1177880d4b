/*
 * Casts spells through the player's caster and saves numbered pictures at chosen moments. Nothing
 * about the pictures is asserted: a test fails only when a stage cannot start or a frame reports a
 * failure. The second argument of Frames and Shot is a casting speed fed to the caster before each
 * frame; without it the caster gets no movement.
 */
using Runeway.Game.Core;

namespace Runeway.Desktop.Tests;

/// <summary>Spells cast in a real window: what the player sees of them.</summary>
[Collection(DisplayCollection.Name)]
public class SpellLooksTests
{
    /// <summary>
    /// One stage serves all three spell types in turn, so each cast is stopped before the next
    /// starts. Shot runs a frame itself, so the second picture is taken on frame 62 of the cast (30
    /// + 1 + 30 + 1).
    /// </summary>
    [SkippableFact]
    public void Stage_every_spell_kind()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new SpellStage();
        stage.Shot("00_part");
        stage.Caster.StartCast(SpellType.Attack);
        stage.Frames(30, 300f);
        stage.Shot("01_bolt_power1", 300f);
        stage.Frames(30, 300f);
        stage.Shot("02_bolt_power2", 300f);
        stage.Caster.StopCasting();
        stage.Frames(20);
        stage.Shot("03_bolt_flying");
        stage.Frames(40);
        stage.Shot("04_bolt_explosion");
        stage.Caster.StartCast(SpellType.Shield);
        stage.Frames(20, 400f);
        stage.Shot("05_shield", 400f);
        stage.Frames(60);
        stage.Shot("06_shield_fading");
        stage.Caster.StopCasting();
        stage.Caster.StartCast(SpellType.Transformation);
        stage.Frames(30, 200f);
        stage.Shot("07_rotation", 200f);
        stage.Caster.StopCasting();
    }

    /// <summary>
    /// Each magic gets a fresh stage, disposed before the next opens. Picture numbers start at 10
    /// to stay clear of the other test's files in the same folder.
    /// </summary>
    [SkippableFact]
    public void Stage_fire_laser_mirror_and_swap()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using (var ember = new SpellStage("ember"))
        {
            ember.Caster.StartCast(SpellType.Attack);
            ember.Frames(70, 450f);
            ember.Shot("10_fire_chain", 450f);
            ember.Frames(20, 450f);
            ember.Caster.StopCasting();
            ember.Frames(8);
            ember.Shot("11_fire_row");
        }
        using (var storm = new SpellStage("storm"))
        {
            storm.Caster.StartCast(SpellType.Attack);
            storm.Frames(70, 120f);
            storm.Shot("12_laser_slow", 120f);
            storm.Frames(30, 360f);
            storm.Shot("13_laser_fast", 360f);
            storm.Caster.StopCasting();
        }
        using (var frost = new SpellStage("frost"))
        {
            frost.Caster.StartCast(SpellType.Shield);
            frost.Frames(100, 400f);
            frost.Shot("14_mirror_shield", 400f);
            frost.Caster.StopCasting();
            frost.Caster.StartCast(SpellType.Transformation);
            // The pictures bracket the swap: the first is frame 60 of this cast (59 + 1) and the
            // second frame 64 (60 + 3 + 1). Changing either count can put both on the same side of
            // it.
            frost.Frames(59, 360f);
            frost.Shot("15_swap_before", 360f);
            frost.Frames(3, 360f);
            frost.Shot("16_swap_after", 360f);
            frost.Caster.StopCasting();
        }
    }
}
