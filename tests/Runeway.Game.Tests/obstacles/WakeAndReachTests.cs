using System.Numerics;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>An enemy woken again starts over rather than casting twice as often; how far a damage field and a laser emitter reach.</summary>
public sealed class WakeAndReachTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void An_enemy_woken_again_stops_its_running_cycle_and_starts_one_new_rhythm()
    {
        using var t = new ObstacleTestWorld(playerHp: 50);
        var enemy = t.Spawn<EnemyControllerComponent>(ObstacleTemplates.EnemyCaster, new Vector3(0f, 0f, 40f));
        var starts = new List<float>();
        int casts = 0;
        float time = 0f;
        float period = enemy._castTime + enemy._afterTime;
        // A waking winds the first charge up: the next cast comes that much later.
        float first = period + enemy.FirstChargeSeconds - enemy.ChargeSeconds;
        float end = 1f + first + 2.5f * period;
        enemy.Activate();
        for (int i = 0; time < end; i++)
        {
            if (i == 60) enemy.Activate(); // woken again 1 s in: its first cast is cut short
            if (enemy.CastsStarted != casts) starts.Add(time);
            casts = enemy.CastsStarted;
            t.World.Step(Frame);
            time += Frame;
        }

        // One rhythm from the second waking (two would cast twice as often).
        var expected = new List<float> { 0f, 1f };
        for (float at = 1f + first; at < end; at += period) expected.Add(at);
        Assert.Equal(expected.Count, starts.Count);
        for (int i = 0; i < starts.Count; i++) Assert.Equal(expected[i], starts[i], 1);
    }

    [Theory]
    [InlineData(-0.1f, 10)] // just within the ray: a copy every frame
    [InlineData(0.3f, 0)]   // just beyond it: none
    [InlineData(0.6f, 0)]
    public void A_damage_field_strikes_only_as_far_as_its_ray_reaches(float beyond, int copiesIn10Frames)
    {
        using var t = new ObstacleTestWorld(playerHp: 50);
        var field = t.Spawn<DamageFieldObstacle>(ObstacleTemplates.DamageField, Vector3.Zero);
        // The ray, 5 units long, meets the player's surface a radius short of its centre.
        t.PlacePlayer(new Vector3(0f, 5f + t.Rig.Collider.Radius + beyond, 0f));
        t.World.Step(Frame);
        Assert.True(field.IsStriking);
        int before = field.KillerCopiesPlaced;
        t.World.RunFrames(10);
        Assert.Equal(copiesIn10Frames, field.KillerCopiesPlaced - before);
    }

    [Theory]
    [InlineData(-0.2f, true)]
    [InlineData(0.2f, false)]
    public void A_laser_emitter_touches_only_what_stands_within_its_ray(float beyond, bool touched)
    {
        using var t = new ObstacleTestWorld();
        var laser = t.Spawn<LaserController>(ObstacleTemplates.LaserLauncher, Vector3.Zero);
        // A thin slab whose near face is the ray's length away (give or take), straight up the beam.
        float at = laser.MaxLaserLength + beyond + 0.1f;
        t.Target("Target", new Vector3(0f, at, 0f), new Vector3(1f, 0.2f, 1f), hp: 100);
        t.World.RunSeconds(1f); // into the active window
        Assert.True(laser.IsChecking);
        Assert.Equal(touched, laser.Hits > 0);
    }
}
