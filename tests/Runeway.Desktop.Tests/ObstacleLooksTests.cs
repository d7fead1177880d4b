/*
 * Plays the showcase level in a window and takes pictures at moments found by watching the game's
 * state. Most steps wait with FramesUntil for a condition, such as an indicator filling or hit
 * points falling, and fail if it does not come within the frame limit. The steps of a test share
 * one running world, so their order matters: each starts where the one before left the player.
 */
using Runeway.Game.Core;
using Runeway.Game.Obstacles;

namespace Runeway.Desktop.Tests;

/// <summary>The obstacles in a real window: what the player faces on the showcase level.</summary>
[Collection(DisplayCollection.Name)]
public class ObstacleLooksTests
{
    private const int ShowcaseLevel = 9; // level 10

    [SkippableFact]
    public void Stage_the_showcase_level()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new ObstacleStage(ShowcaseLevel);
        // Hits still lower the hit points, which the hit picture below depends on, but the player
        // lasts until the finish.
        stage.MakePlayerSturdy();
        stage.Shot("00_approach");
        stage.RunToNextPart();
        // Sorting by Z makes the choice independent of the order in which FindAll returns the
        // enemies.
        var enemy = stage.World.FindAll<EnemyControllerComponent>().OrderBy(e => e.Transform.Position.Z).First();
        Assert.True(stage.FramesUntil(() => enemy.Indicator!.FillValue > 0.6f, 200));
        stage.Shot("01_enemy_charging");
        Assert.True(stage.FramesUntil(() => stage.World.FindAll<EnemyBolt>().Any(b => b.IsReleased), 120));
        stage.Frames(8);
        stage.Shot("02_bolt_flying");
        var health = stage.Player.PlayerComponent!.HealthContainer!;
        // Noted while the bolt is in flight, so the wait below ends at the first loss after this
        // point.
        int hp = health.HP;
        Assert.True(stage.FramesUntil(() => health.HP < hp, 120));
        stage.Frames(2);
        stage.Shot("03_hit");
        stage.Player.SpellCaster!.StartCast(SpellType.Shield);
        // The cast is fed step by step, 70 times 400, which makes 28000 in all, with a frame after
        // each step so the world runs along. The picture is taken before StopCasting, while the
        // cast is still held.
        for (int i = 0; i < 70; i++)
        {
            stage.Player.SpellCaster.CastingDelta(400f);
            stage.Frames(1);
        }
        stage.Shot("04_shield_up");
        stage.Player.SpellCaster.StopCasting();

        var field = stage.World.FindFirst<DamageFieldObstacle>()!;
        // RunToNextPart would only return at the next stop, but this picture is wanted on the way
        // there. So the state is set by hand, and the wait for Casting further down marks the
        // arrival.
        stage.Player.SetState(PlayerStateKeys.Moving);
        Assert.True(stage.FramesUntil(() => field.KillerCopiesPlaced > 3, 400));
        stage.Shot("05_field_strikes");
        Assert.True(stage.FramesUntil(() => stage.Player.CurentState == PlayerStateKeys.Casting, 600));
        stage.Frames(30);
        stage.Shot("06_trio_and_laser");
        var laser = stage.World.FindFirst<LaserController>()!;
        Assert.True(stage.FramesUntil(() => laser.IsChecking, 500));
        stage.Frames(5);
        stage.Shot("07_laser_hot");
        // Two parts are passed without pictures to get to the launcher.
        stage.RunToNextPart();
        stage.RunToNextPart();
        var launcher = stage.World.FindFirst<ActivatableProjectile>()!;
        Assert.True(stage.FramesUntil(() => launcher.Indicator!.FillValue > 0.5f, 300));
        stage.Shot("08_launcher_charging");
        while (stage.Player.CurentState != PlayerStateKeys.Win) stage.RunToNextPart();
        stage.Frames(40);
        stage.Shot("09_finish_cheering");
    }

    [SkippableFact]
    public void Stage_a_small_window()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new ObstacleStage(ShowcaseLevel, 360, 640);
        stage.MakePlayerSturdy();
        stage.RunToNextPart();
        var enemy = stage.World.FindAll<EnemyControllerComponent>().OrderBy(e => e.Transform.Position.Z).First();
        Assert.True(stage.FramesUntil(() => enemy.Indicator!.FillValue > 0.6f, 200));
        // Numbering goes on from 09 because both tests write to the same default folder.
        stage.Shot("10_small_enemy_charging");
        var health = stage.Player.PlayerComponent!.HealthContainer!;
        int hp = health.HP;
        // This one wait covers the rest of the charge and the bolt's flight, hence a higher limit
        // than the 120 frames in the test above.
        Assert.True(stage.FramesUntil(() => health.HP < hp, 200));
        stage.Frames(2);
        stage.Shot("11_small_hit");
    }
}
