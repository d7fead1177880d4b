/*
 * Checks walls, crowds and victory bystanders by spawning their templates into a new
 * ObstacleTestWorld, stepping it by hand and reading hit points, positions, animator triggers and
 * logged messages. The wall tests share two drivers: Shoot sends bolts at the panel one after
 * another, and RunPast moves the player's body over it frame by frame. The crowd and bystander
 * tests subscribe to the animators' TriggerSet before activating anything, because a trigger set
 * earlier would go uncounted. Each test disposes of its own world, so no wall or player carries
 * over.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>Walls breaking under shots and hurting what touches them; crowds and finish bystanders celebrating.</summary>
public sealed class WallAndCrowdTests
{
    /// <summary>
    /// Sends the bolts singly: each gets 0.6 s at 10 units a second, enough to cover 6 units from Z
    /// = -4 and so reach the wall at Z = 0 before the next one starts.
    /// </summary>
    private static void Shoot(ObstacleTestWorld t, int shots)
    {
        for (int i = 0; i < shots; i++)
        {
            t.Bolt(new Vector3(0f, 0.7f, -4f), Vector3.UnitZ, 10f);
            t.World.RunSeconds(0.6f);
        }
    }

    /// <summary>
    /// The wall starts with 3 hit points and loses one a shot: one shot leaves 2, two leave 1, the
    /// third breaks it. Five shots cover bolts that arrive after the break.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(2, true, 1)]
    [InlineData(3, false, 0)] // at its death level the wall breaks
    [InlineData(5, false, 0)]
    public void A_woken_wall_breaks_when_shots_take_its_hit_points_to_its_death_level(int shots, bool standing, int hpLeft)
    {
        using var t = new ObstacleTestWorld();
        var wall = t.Spawn<WallObstacle>(ObstacleTemplates.Wall, Vector3.Zero);
        wall.Activate();

        Shoot(t, shots);

        Assert.Equal(standing, wall.IsAlive);
        if (standing) Assert.Equal(hpLeft, wall.HealthContainer!.HP);
        Assert.DoesNotContain(t.Warnings, w => w.StartsWith("errored"));
    }

    [Fact]
    public void A_wall_hurt_before_its_part_wakes_breaks_like_a_woken_one()
    {
        using var t = new ObstacleTestWorld();
        var wall = t.Spawn<WallObstacle>(ObstacleTemplates.Wall, Vector3.Zero);

        // Nothing has activated the wall, so the damage must count and the break must work from
        // the spawned state alone.
        Shoot(t, WallTemplate.WallHitPoints);

        Assert.False(wall.IsAlive);
        Assert.DoesNotContain(t.Warnings, w => w.StartsWith("errored"));
    }

    [Fact]
    public void The_wall_hurts_a_body_that_runs_into_it_and_is_not_used_up()
    {
        using var t = new ObstacleTestWorld();
        var wall = t.Spawn<WallObstacle>(ObstacleTemplates.Wall, Vector3.Zero);
        wall.Activate();
        var runner = t.World.CreateObject("Runner");
        runner.Transform.Position = new Vector3(0f, 0.7f, -3f);
        runner.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        // Unhindered, 4 units a second for 1.5 s would carry the body from Z = -3 to Z = 3, so
        // ending below zero shows that the wall held it. Without gravity it stays at panel height.
        var body = runner.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Velocity = new Vector3(0f, 0f, 4f); });
        var health = runner.AddComponent<HealthContainer>(h => { h._hp = 5; h._maxHP = 5; });
        health.Initialise(() => { });

        t.World.RunSeconds(1.5f);

        // One point in all, however many frames the contact lasts.
        Assert.Equal(4, health.HP);
        Assert.True(wall.IsAlive);
        Assert.Equal(WallTemplate.WallHitPoints, wall.HealthContainer!.HP);
        Assert.True(runner.Transform.Position.Z < 0f, "the wall stops the body");
    }

    /// <summary>Runs the player's body along +Z at 4 units a second, 3.2 above the wall's panel (the tunnel's middle), from 3 before the wall to 3 past it.</summary>
    private static void RunPast(ObstacleTestWorld t, int hz)
    {
        var random = new Random(5);
        t.PlacePlayer(new Vector3(0f, 3.2f, -3f));
        while (t.Player.Position.Z < 3f)
        {
            // Jittered frames last between 1/240 and 1/30 s, and the fixed seed repeats the same
            // sequence on every run.
            float dt = hz == FramePace.Jittered ? 1f / (30f + (float)random.NextDouble() * 210f) : 1f / hz;
            // The move is scaled by this frame's own length and made before the step, so the speed
            // is the same at every rate and the step sees the new position.
            t.Player.Position += new Vector3(0f, 0f, 4f * dt);
            t.World.Step(dt);
        }
    }

    [Theory]
    [MemberData(nameof(FramePace.Rates), MemberType = typeof(FramePace))]
    public void A_standing_wall_costs_the_runner_passing_it_one_hit_point_and_a_broken_one_nothing(int hz)
    {
        using var t = new ObstacleTestWorld();
        var wall = t.Spawn<WallObstacle>(ObstacleTemplates.Wall, Vector3.Zero);
        wall.Activate();

        RunPast(t, hz);
        Assert.Equal(2, t.PlayerHealth.HP);
        Assert.True(wall.IsAlive, "the wall is not used up by the runner");
        Assert.Equal(WallTemplate.WallHitPoints, wall.HealthContainer!.HP);

        // Emptying the hit points directly breaks the wall without a shot. The step runs before
        // RunPast puts the runner back at Z = -3, so the second pass meets a wall already broken.
        wall.HealthContainer.ChangeHP(-WallTemplate.WallHitPoints);
        t.World.Step(1f / 60f);
        RunPast(t, hz);
        Assert.Equal(2, t.PlayerHealth.HP);
    }

    [Fact]
    public void Shots_pass_through_a_walls_ward_and_break_the_wall_only_where_it_stands()
    {
        using var t = new ObstacleTestWorld();
        t.PlacePlayer(new Vector3(0f, 20f, 0f));
        var wall = t.Spawn<WallObstacle>(ObstacleTemplates.Wall, Vector3.Zero);
        wall.Activate();
        var bolt = t.Bolt(new Vector3(0f, 3f, -4f), Vector3.UnitZ, 10f);
        // In 1 s a free bolt goes from Z = -4 to about Z = 6. At height 3 it flies above the panel
        // that bolts at 0.7 strike.
        t.World.RunSeconds(1f);
        Assert.Equal(WallTemplate.WallHitPoints, wall.HealthContainer!.HP);
        Assert.True(bolt.Transform.Position.Z > 1f, "the bolt stopped at the ward");
    }

    [Fact]
    public void Waking_a_crowd_twice_sets_the_win_trigger_twice_on_every_body()
    {
        using var t = new ObstacleTestWorld();
        var crowd = t.Spawn<Crowd>(ObstacleTemplates.Crowd, Vector3.Zero);
        var counts = new Dictionary<CrowdBody, int>();
        foreach (var body in crowd.Bodies)
        {
            counts[body] = 0;
            body.Animator!.TriggerSet += (_, name) => { if (name == CrowdBody.WinTrigger) counts[body]++; };
        }
        // Assert.All accepts an empty collection, so the crowd's size is checked first.
        Assert.True(crowd.Bodies.Count > 1);

        crowd.Activate();
        crowd.Activate();

        Assert.All(counts.Values, n => Assert.Equal(2, n));
        Assert.All(crowd.Bodies, b => Assert.Equal(FigurePose.CheerState, b.Animator!.CurrentState));
    }

    [Fact]
    public void Every_bystander_celebrates_with_one_of_its_own_animations_each_time()
    {
        using var t = new ObstacleTestWorld(seed: 7);
        var group = t.Spawn<NPCVictoryActivatableObject>(ObstacleTemplates.VictoryBystanders, Vector3.Zero);
        var picked = new List<string>();
        foreach (var npc in group.Npcs) npc.Animator!.TriggerSet += (_, name) => picked.Add(name);

        for (int i = 0; i < 20; i++) group.Activate();

        Assert.Equal(20 * group.Npcs.Count, picked.Count);
        Assert.All(picked, key => Assert.Contains(key, FigureTemplates.VictoryKeys));
        // Uniform over the keys: with a hundred draws every one of them comes up.
        Assert.Equal(FigureTemplates.VictoryKeys.Length, picked.Distinct().Count());
    }

    [Fact]
    public void A_bystander_without_animations_stands_still()
    {
        using var t = new ObstacleTestWorld();
        var npc = t.World.CreateObject("Npc").AddComponent<NPCVictoryAnimationController>();
        npc.PlayRandomAnimation();
        Assert.Empty(t.Errors);
    }
}
