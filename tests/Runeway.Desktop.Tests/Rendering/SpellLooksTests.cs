/*
 * Casts attack, shield and transformation spells in a real window, first with the magic the stage
 * starts with and then with ember, storm and frost, and takes a picture at each telling moment.
 * Every cast takes the same path: start it, run frames while it is held, take pictures, stop it.
 * The casts share one stage, so the held magic, the walls and the time already run carry over, and
 * the order of the steps matters. Nothing here compares the pictures; the assertions cover the
 * first wall's hit points and the end of the laser's wall.
 */
using Runeway.Game.Core;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>Spells cast in a real window: what the player sees of them.</summary>
[Collection(DisplayCollection.Name)]
public class SpellLooksTests
{
    [SkippableFact]
    public void Every_spell_kind_shows_in_the_window()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new SpellStage();
        stage.Shot("00_part");
        stage.Caster.StartCast(SpellType.Attack);
        stage.Frames(30, 300f);
        stage.Shot("01_bolt_power1", 300f);
        stage.Frames(30, 300f);
        stage.Shot("02_bolt_power2", 300f);
        // Asked for while the bolt is still held, so that the wall is there when the shot leaves.
        // Its hit points are read after 12 + 8 + 30 frames of flight, hit and explosion.
        var wall = stage.WallAhead(5f);
        stage.Caster.StopCasting();
        stage.Frames(12);
        stage.Shot("03_bolt_flying");
        stage.Frames(8);
        stage.Shot("03b_bolt_hit");
        stage.Frames(30);
        stage.Shot("04_bolt_explosion");
        // A shot of a little over 1.0 power takes one of the wall's three hit points in the window as well.
        Assert.Equal(2, wall.GetComponent<Runeway.Game.GameFlow.HealthContainer>()!.HP);
        stage.Caster.StartCast(SpellType.Shield);
        stage.Frames(20, 400f);
        stage.Shot("05_shield", 400f);
        // The cast is still held through these 60 frames: the fading picture comes before
        // StopCasting.
        stage.Frames(60);
        stage.Shot("06_shield_fading");
        stage.Caster.StopCasting();
        stage.Caster.StartCast(SpellType.Transformation);
        stage.Frames(30, 200f);
        stage.Shot("07_rotation", 200f);
        stage.Caster.StopCasting();

        // One window per test process: a window opened after another one closed is not to be trusted.
        stage.HoldMagic("ember");
        stage.Caster.StartCast(SpellType.Attack);
        stage.Frames(70, 450f);
        stage.Shot("10_fire_chain", 450f);
        stage.Frames(20, 450f);
        stage.Caster.StopCasting();
        stage.Frames(8);
        stage.Shot("11_fire_row");
        stage.Frames(60);

        stage.HoldMagic("storm");
        var laserWall = stage.WallAhead(4.5f);
        stage.Caster.StartCast(SpellType.Attack);
        stage.Frames(70, 120f);
        stage.Shot("12_laser_slow", 120f);
        stage.Frames(30, 360f);
        stage.Shot("13_laser_strikes", 360f);
        stage.Frames(60, 360f);
        stage.Caster.StopCasting();
        // No frame is run between the end of the cast and this check, so the laser has to break
        // the wall while it is held.
        Assert.False(laserWall.IsAlive);

        stage.HoldMagic("frost");
        stage.Caster.StartCast(SpellType.Shield);
        stage.Frames(100, 400f);
        stage.Shot("14_mirror_shield", 400f);
        stage.Caster.StopCasting();
        stage.Caster.StartCast(SpellType.Transformation);
        // The counts are tied to the spell's timing: the two pictures should fall on either side
        // of the swap, and no assertion notices if they don't.
        stage.Frames(59, 360f);
        stage.Shot("15_swap_before", 360f);
        stage.Frames(3, 360f);
        stage.Shot("16_swap_after", 360f);
        stage.Caster.StopCasting();
    }
}
