using System.Numerics;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>
/// Enemies, launchers, lasers and damage fields keep the same rhythm at every frame rate and under
/// jittered frames: each is played for a stretch at the rate and compared with the same stretch at 60 Hz.
/// </summary>
public sealed class ObstacleFrameRateTests
{
    /// <summary>When each cast of an enemy started and how fast each of its shots left, over 9.5 s (clear of a cast start).</summary>
    private static (List<double> Starts, List<float> Speeds) EnemyCasts(string rate)
    {
        using var t = new ObstacleTestWorld(playerHp: 50);
        var enemy = t.Spawn<EnemyControllerComponent>(ObstacleTemplates.EnemyCaster, new Vector3(0f, 0f, 40f));
        var starts = new List<double>();
        var speeds = new List<float>();
        var seen = new HashSet<EnemyBolt>();
        double time = 0;
        int casts = 0;
        enemy.Activate();
        new FrameRates(rate).Run(t.World, 9.5, dt =>
        {
            if (enemy.CastsStarted != casts) starts.Add(time);
            casts = enemy.CastsStarted;
            foreach (var bolt in t.World.FindAll<EnemyBolt>())
            {
                if (bolt.IsReleased && seen.Add(bolt)) speeds.Add(bolt.Velocity.Length());
            }
            time += dt;
        });
        return (starts, speeds);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void An_enemy_casts_on_the_same_rhythm_and_its_shots_leave_at_the_same_speed(string rate)
    {
        var (starts, speeds) = EnemyCasts(rate);
        var (expectedStarts, expectedSpeeds) = EnemyCasts("60 Hz");
        Assert.Equal(expectedStarts.Count, starts.Count);
        Assert.Equal(expectedSpeeds.Count, speeds.Count);
        // Each period may end up to a frame late, and the lateness adds up.
        for (int i = 0; i < starts.Count; i++) Assert.InRange(starts[i] - expectedStarts[i], -FrameRates.LongestFrame * (i + 1), FrameRates.LongestFrame * (i + 1));
        Assert.All(speeds, s => Assert.Equal(expectedSpeeds[0], s, 2));
    }

    /// <summary>Seconds from waking a launcher to its shot leaving.</summary>
    private static double LauncherCharge(string rate)
    {
        using var t = new ObstacleTestWorld();
        var launcher = t.Spawn<ActivatableProjectile>(ObstacleTemplates.ProjectileLauncher, new Vector3(0f, 0f, 40f));
        launcher.Activate();
        return new FrameRates(rate).RunUntil(t.World, () => launcher.Fired > 0, 10) ?? double.NaN;
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_launcher_fires_after_the_same_charge(string rate)
    {
        Assert.InRange(LauncherCharge(rate) - LauncherCharge("60 Hz"), -FrameRates.LongestFrame, FrameRates.LongestFrame);
    }

    /// <summary>Hit points a laser's beam burns off a target standing in it, and the seconds it spends checking, over two periods.</summary>
    private static (int Burnt, double Checking) LaserPeriods(string rate)
    {
        using var t = new ObstacleTestWorld();
        var laser = t.Spawn<LaserController>(ObstacleTemplates.LaserLauncher, Vector3.Zero);
        var target = t.Target("Target", new Vector3(0f, 2f, 0f), new Vector3(1f, 0.2f, 1f), hp: 1000);
        double checking = 0;
        new FrameRates(rate).Run(t.World, 14.0, dt =>
        {
            if (laser.IsChecking) checking += dt;
        });
        return (1000 - target.HP, checking);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_laser_burns_as_much_and_checks_as_long_in_each_period(string rate)
    {
        var (burnt, checking) = LaserPeriods(rate);
        var (expectedBurnt, expectedChecking) = LaserPeriods("60 Hz");
        Assert.True(expectedBurnt > 0);
        // A burn due between two frames comes with the next frame: at most one fewer a period.
        Assert.InRange(burnt, expectedBurnt - 2, expectedBurnt);
        Assert.InRange(checking, expectedChecking - 4 * FrameRates.LongestFrame, expectedChecking + 4 * FrameRates.LongestFrame);
    }

    /// <summary>Hit points a damage field burns off a player standing in it for 5.5 s.</summary>
    private static int FieldBurns(string rate)
    {
        using var t = new ObstacleTestWorld(playerHp: 50);
        t.Spawn<DamageFieldObstacle>(ObstacleTemplates.DamageField, Vector3.Zero);
        t.PlacePlayer(new Vector3(0f, 4f, 0f));
        new FrameRates(rate).Run(t.World, 5.5);
        return 50 - t.PlayerHealth.HP;
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_damage_field_strikes_as_often(string rate)
    {
        Assert.InRange(FieldBurns(rate), FieldBurns("60 Hz") - 1, FieldBurns("60 Hz"));
    }
}
