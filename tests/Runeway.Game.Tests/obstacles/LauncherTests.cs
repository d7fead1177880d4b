using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>The projectile launcher's charge and shot, and the laser emitter's period, glow and burn.</summary>
public sealed class LauncherTests
{
    private const float Frame = 1f / 60f;

    private static (ObstacleTestWorld T, ActivatableProjectile Launcher) Launcher()
    {
        var t = new ObstacleTestWorld();
        // Far down the track: the shot is seen in flight, never on the player.
        var launcher = t.Spawn<ActivatableProjectile>(ObstacleTemplates.ProjectileLauncher, new Vector3(0f, 0f, 40f));
        return (t, launcher);
    }

    [Fact]
    public void A_charge_grows_the_orb_from_one_to_just_under_three_and_fires_it_at_ten_after_four_seconds()
    {
        var (t, launcher) = Launcher();
        using var _ = t;
        Assert.False(launcher.Indicator!.IsShown);

        launcher.Activate();
        var orb = launcher.ChargingProjectile!;
        Assert.True(launcher.IsCharging);
        Assert.True(launcher.Indicator.IsShown);
        t.World.RunSeconds(2f);
        Assert.Equal(2f, orb.ScalingObject!.LocalScale.X, 0.05f);
        Assert.Equal(0.5f, launcher.Indicator.FillValue, 0.02f);
        Assert.False(orb.IsReleased);

        t.World.RunSeconds(2.02f);

        Assert.True(orb.IsReleased);
        Assert.Equal(1, launcher.Fired);
        Assert.False(launcher.IsCharging);
        Assert.Null(launcher.ChargingProjectile);
        Assert.False(launcher.Indicator.IsShown);
        Assert.InRange(orb.ScalingObject.LocalScale.X, 2.95f, 3f);
        Assert.Equal(ActivatableProjectile.ReleaseSpeed, orb.Velocity.Length(), 3);
        // It leaves along its muzzle, which keeps facing the player.
        Assert.True(Vector3.Dot(Vector3.Normalize(orb.Velocity), Vector3.Normalize(t.Player.Position - orb.Transform.Position)) > 0.99f);
        Assert.DoesNotContain(t.World.FindAll<Runeway.Engine.Particles.ParticleEffect>(), p => p.Name == ObstacleTemplates.ChargeSparks);
    }

    [Fact]
    public void The_fired_orb_bursts_at_the_end_of_its_range_thirteen_tenths_of_a_second_later()
    {
        var (t, launcher) = Launcher();
        using var _ = t;
        launcher.Activate();
        var orb = (EnemyBolt)launcher.ChargingProjectile!;
        Assert.True(t.World.RunUntil(() => orb.IsReleased, 400));

        t.World.RunSeconds(1.25f);
        Assert.False(orb.HasBurst);
        t.World.RunSeconds(0.1f);
        Assert.True(orb.HasBurst);
    }

    [Fact]
    public void Waking_a_charging_launcher_again_only_resets_the_bar_for_a_frame()
    {
        var (t, launcher) = Launcher();
        using var _ = t;
        launcher.Activate();
        var orb = launcher.ChargingProjectile;
        t.World.RunSeconds(2f);

        launcher.Activate();

        Assert.Equal(0f, launcher.Indicator!.FillValue);
        Assert.Same(orb, launcher.ChargingProjectile);
        t.World.Step(Frame);
        Assert.Equal(0.5f, launcher.Indicator.FillValue, 0.02f);
        t.World.RunSeconds(2.02f);
        Assert.Equal(1, launcher.Fired);
        t.World.RunSeconds(4.5f);
        Assert.Equal(1, launcher.Fired);
        Assert.False(launcher.IsCharging);

        launcher.Activate();
        Assert.True(launcher.IsCharging);
        // A new orb in the claws (the fired one's copy may serve again, once it has burst and gone).
        Assert.False(launcher.ChargingProjectile!.IsReleased);
        Assert.False(((EnemyBolt)launcher.ChargingProjectile).HasBurst);
    }

    [Fact]
    public void A_launcher_woken_again_after_firing_grows_and_fires_its_next_orb_without_garbage()
    {
        var (t, launcher) = Launcher();
        using var _ = t;
        // The player's view, which the bar turns to face (as in the game, which always has one).
        t.World.CreateObject("View", t.Player).AddComponent<Runeway.Engine.Rendering.Camera>(c => c.Depth = 1f);
        // Two charges first: the orb's pool, its bursts and every path of a charge have run.
        for (int round = 0; round < 2; round++)
        {
            launcher.Activate();
            Assert.True(t.World.RunUntil(() => !launcher.IsCharging, 400));
            t.World.RunSeconds(2f);
        }
        t.Log.EnsureCapacity(500);

        var allocations = FrameAllocations.Measure(300, () =>
        {
            if (!launcher.IsCharging && launcher.ChargingProjectile is null) launcher.Activate();
            t.World.Step(Frame);
        });

        Assert.Equal(3, launcher.Fired);
        Assert.True(launcher.IsCharging, "woken again once its third orb was gone");
        allocations.AssertNone();
    }

    private static (ObstacleTestWorld T, LaserController Laser) Laser()
    {
        var t = new ObstacleTestWorld();
        t.PlacePlayer(new Vector3(0f, 0f, -30f));
        // The panel emitter looks up its panel's normal: straight up here.
        var laser = t.Spawn<LaserController>(ObstacleTemplates.LaserLauncher, Vector3.Zero);
        return (t, laser);
    }

    [Theory]
    [InlineData(0.25f, false)] // before the start delay
    [InlineData(0.6f, true)]
    [InlineData(3.9f, true)]
    [InlineData(4.1f, false)] // past the active time: the beam shows but checks nothing
    [InlineData(6.9f, false)]
    [InlineData(7.3f, false)] // the next period's start delay
    [InlineData(7.6f, true)]
    [InlineData(11.1f, false)]
    public void The_beam_checks_from_half_a_second_to_four_seconds_of_every_seven_and_always_shows(float at, bool checking)
    {
        var (t, laser) = Laser();
        using var _ = t;
        Assert.Equal(Vector3.UnitY, laser.Transform.Forward, new Vector3Tolerance(1e-4f));
        float time = 0f;
        while (time + Frame / 2f < at)
        {
            t.World.Step(Frame);
            time += Frame;
            // Hidden only inside the frame a period ends: never between two frames.
            Assert.True(laser.IsBeamShown, $"the beam was hidden at {time:F2} s");
        }
        Assert.Equal(checking, laser.IsChecking);
        Assert.Equal(1 + (int)(at / 7f), laser.PeriodsStarted);
    }

    [Fact]
    public void The_glow_follows_what_the_beam_touches_and_stays_there_after_the_active_window()
    {
        var (t, laser) = Laser();
        using var _ = t;
        var glow = laser.HitGlowObject!.Transform;
        var target = t.Target("Target", new Vector3(0f, 2f, 0f), new Vector3(1f, 0.2f, 1f), hp: 100);
        t.World.RunSeconds(0.3f);
        Assert.True(OutOfSight(laser, glow));

        t.World.RunSeconds(0.5f);
        Assert.Equal(1.9f, glow.Position.Y, 3);
        Assert.Contains("hitted", t.Infos);

        target.Transform.Position = new Vector3(0f, 2.5f, 0f);
        t.World.RunSeconds(3.5f);
        Assert.False(laser.IsChecking);
        // Past the window it stays where the last check put it, though the target has moved on.
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        t.World.RunSeconds(2f);
        Assert.Equal(2.4f, glow.Position.Y, 3);
        // Only the frame that ended the period put it out of sight; the next period starts there.
        t.World.RunSeconds(1f);
        Assert.True(OutOfSight(laser, glow));
        Assert.Single(t.Infos, m => m == "hitted");
    }

    private static bool OutOfSight(LaserController laser, Transform glow) => Vector3.Distance(laser.NanVector, glow.Position) < 1f;

    [Fact]
    public void The_glow_burns_what_the_beam_touches_twice_a_second()
    {
        var (t, laser) = Laser();
        using var _ = t;
        var target = t.Target("Target", new Vector3(0f, 2f, 0f), new Vector3(1f, 0.2f, 1f), hp: 20);

        t.World.RunSeconds(0.55f);
        Assert.Equal(19, target.HP);
        t.World.RunSeconds(0.5f);
        Assert.Equal(18, target.HP);
        t.World.RunSeconds(3f);
        Assert.Equal(12, target.HP);
        t.World.RunSeconds(2.9f);
        Assert.Equal(12, target.HP);
    }

    [Theory]
    [MemberData(nameof(FramePace.Rates), MemberType = typeof(FramePace))]
    public void Each_waking_adds_a_period_in_step_with_the_first_and_the_quiet_half_of_every_period_stays_whole(int hz)
    {
        var (t, laser) = Laser();
        using var _ = t;
        FramePace.Run(t.World, 2f, hz);
        laser.Activate(); // its part wakes 2 s after the level's start
        FramePace.Run(t.World, 2.3f, hz);
        laser.Activate(); // and again (a respawn runs into the part again)
        Assert.Equal(1, laser.PeriodsStarted);

        // Three periods from the next start: each has one stretch of checking, 0.5 to 4 s in.
        FramePace.RunUntil(t.World, () => laser.PeriodsStarted > 1, 7f, hz);
        Assert.Equal(4, laser.PeriodsStarted); // both wakings joined the first sequence's period, in the same frame
        double from = t.World.Time.Time;
        double checking = 0, quiet = 0, longestQuiet = 0;
        var random = new Random(3);
        while (t.World.Time.Time - from < 20.5)
        {
            float dt = hz == FramePace.Jittered ? 1f / (30f + (float)random.NextDouble() * 210f) : 1f / hz;
            t.World.Step(dt);
            if (laser.IsChecking)
            {
                checking += dt;
                quiet = 0;
            }
            else
            {
                quiet += dt;
                longestQuiet = Math.Max(longestQuiet, quiet);
            }
        }
        Assert.Equal(10, laser.PeriodsStarted);
        Assert.InRange(checking / 3.0, 3.5 - 0.1, 3.5 + 0.1);
        Assert.True(longestQuiet >= 3.4, $"the longest quiet stretch was {longestQuiet:0.00} s");
    }

    [Theory]
    [InlineData(3.82f, 0.5f)] // the builder's default place
    [InlineData(3.82f, -0.5f)]
    [InlineData(-3f, 1.2f)]
    public void A_wall_laser_aims_across_the_track_wherever_it_is_put(float x, float y)
    {
        using var t = new ObstacleTestWorld();
        var part = t.World.CreateObject("Part");
        part.Transform.Position = new Vector3(0f, 0f, 20f);
        var laser = t.World.Instantiate(t.World.Templates.Get(ObstacleTemplates.LaserSuperObstacle), part.Transform).GetComponent<LaserController>()!;
        laser.Transform.LocalPosition = new Vector3(x, y, 6.5f);
        t.World.Step(Frame);

        var towardsAxis = Vector3.Normalize(new Vector3(-x, -y, 0f));
        Assert.True(Vector3.Dot(laser.Transform.Forward, towardsAxis) > 0.9999f, $"forward {laser.Transform.Forward}");
        Assert.True(laser.MaxLaserLength > new Vector2(x, y).Length() + 0.5f);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
public sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
