using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Engine.Tests.Physics;

/// <summary>
/// Colliders without a body that move (a spinning part's walls) are met where they stand at every
/// step, whether they are moving now, have just stopped or stood still long enough to join the
/// grid of still ones; and a spinning part does not make the grid be built again at every step.
/// </summary>
public sealed class MovingCollidersTests : WorldTest
{
    /// <summary>A wall on an arm that turns about the Y axis through the origin, 3 units out.</summary>
    private (Transform Arm, GameObject Wall) SpinningWall()
    {
        var arm = World.CreateObject("arm").Transform;
        var wall = World.Box("wall", new Vector3(3f, 0f, 0f), new Vector3(0.4f, 2f, 2f));
        wall.Transform.SetParent(arm, worldPositionStays: true);
        // Still things around it, as a level has: the grid holds them.
        for (int i = 0; i < 40; i++) World.Box("post" + i, new Vector3(-20f + i, 0f, 30f), Vector3.One);
        return (arm, wall);
    }

    private void Turn(Transform arm, int steps, float degreesPerStep)
    {
        for (int i = 0; i < steps; i++)
        {
            arm.Rotate(Vector3.UnitY, degreesPerStep);
            World.Step(1f / 60f);
        }
    }

    public static TheoryData<string, int> Moments => new()
    {
        { "turning", 0 },
        { "stopped this step", 1 },
        { "stopped a moment ago", PhysicsWorld.SettleSteps / 2 },
        { "standing still long since", PhysicsWorld.SettleSteps + 5 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_shot_stops_at_a_wall_turned_into_its_way_wherever_the_wall_stands_now(string moment, int stillSteps)
    {
        var (arm, wall) = SpinningWall();
        // A quarter turn and more: the wall comes round from +X to -Z, in the shot's way.
        Turn(arm, 90, 1f);
        if (moment == "turning") arm.Rotate(Vector3.UnitY, 1f);
        for (int i = 0; i < stillSteps; i++) World.Step(1f / 60f);
        var wallAt = wall.Transform.Position;
        Assert.True(wallAt.Z < -2.9f, $"the wall stands at {wallAt}");

        var shot = World.Ball("shot", new Vector3(0f, 0f, -8f), 0.2f);
        shot.Body(kinematic: false, velocity: new Vector3(0f, 0f, 60f));
        for (int i = 0; i < 10; i++)
        {
            if (moment == "turning") arm.Rotate(Vector3.UnitY, 0.01f);
            World.Step(1f / 60f);
        }

        Assert.Contains("hit:wall", shot.Log());
        // It rests against the wall's near face, not where the wall stood before it turned.
        Assert.Equal(wallAt.Z - 0.2f - 0.2f, shot.Transform.Position.Z, 0.05f);
    }

    [Fact]
    public void A_wall_that_keeps_turning_costs_no_build_of_the_grid_per_step_and_one_when_it_settles()
    {
        var (arm, wall) = SpinningWall();
        // Long enough for the posts, new at the first step, to settle into the grid.
        Turn(arm, PhysicsWorld.SettleSteps + 5, 1f);
        int builds = World.Physics.GridBuilds;
        Turn(arm, 300, 1f);
        Assert.Equal(builds, World.Physics.GridBuilds);

        for (int i = 0; i < PhysicsWorld.SettleSteps + 1; i++) World.Step(1f / 60f);
        Assert.Equal(builds + 1, World.Physics.GridBuilds);
        // Found in the grid where it settled.
        Assert.True(World.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.Normalize(wall.Transform.Position), out var hit, 10f));
        Assert.Equal("wall", hit.Collider.Name);
    }

    [Fact]
    public void A_moving_wall_switched_off_is_met_no_more_and_switched_on_again_is_met_where_it_is()
    {
        var (arm, wall) = SpinningWall();
        Turn(arm, 90, 1f);
        wall.SetActive(false);
        Turn(arm, 2, 1f);
        var shot = World.Ball("shot", new Vector3(0f, 0f, -8f), 0.2f);
        var body = shot.Body(kinematic: false, velocity: new Vector3(0f, 0f, 30f));
        for (int i = 0; i < 20; i++) World.Step(1f / 60f);
        Assert.DoesNotContain("hit:wall", shot.Log());
        Assert.True(shot.Transform.Position.Z > 0f, $"the shot stopped at {shot.Transform.Position}");

        shot.Transform.Position = new Vector3(0f, 0f, -8f);
        body.Velocity = new Vector3(0f, 0f, 30f);
        wall.SetActive(true);
        for (int i = 0; i < 20; i++) World.Step(1f / 60f);
        Assert.Contains("hit:wall", shot.Log());
        Assert.Equal(wall.Transform.Position.Z - 0.4f, shot.Transform.Position.Z, 0.05f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(80)]
    public void Colliders_that_came_in_settle_into_the_grid_later_without_garbage(int count)
    {
        var (arm, _) = SpinningWall();
        var player = World.Ball("player", Vector3.Zero, 0.3f);
        player.Body(kinematic: true);
        Turn(arm, PhysicsWorld.SettleSteps + 2, 1f);
        // Made in one frame, as a part's copies are; they settle into the grid half a second later.
        for (int i = 0; i < count; i++) World.Box("crate" + i, new Vector3(i * 0.7f, 5f, -3f), new Vector3(0.5f + i % 3, 0.5f, 0.5f));
        int builds = World.Physics.GridBuilds;

        var allocations = FrameAllocations.Measure(PhysicsWorld.SettleSteps + 5, () => Turn(arm, 1, 1f));

        Assert.Equal(builds + 1, World.Physics.GridBuilds);
        allocations.AssertNone();
    }
}
