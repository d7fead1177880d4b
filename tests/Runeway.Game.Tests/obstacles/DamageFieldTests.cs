using System.Numerics;
using Runeway.Game.Obstacles;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>The damage field: its 5-unit ray while the player is inside, its copies, entries and exits, and what stands in between.</summary>
public sealed class DamageFieldTests
{
    private static (ObstacleTestWorld World, DamageFieldObstacle Field) FieldWithPlayerAt(float height, int playerHp = 50)
    {
        var t = new ObstacleTestWorld(playerHp: playerHp);
        var field = t.Spawn<DamageFieldObstacle>(ObstacleTemplates.DamageField, Vector3.Zero);
        t.PlacePlayer(new Vector3(0f, height, 0f));
        return (t, field);
    }

    [Theory]
    [InlineData(6f, 0)] // the player's surface is 5.6 away: beyond the ray
    [InlineData(4f, 10)] // 3.6 away: a copy every frame
    [InlineData(5.3f, 10)] // 4.9 away: just within
    public void The_ray_reaches_five_units_and_leaves_a_copy_every_frame_it_hits(float height, int copiesIn10Frames)
    {
        var (t, field) = FieldWithPlayerAt(height);
        using var _ = t;
        t.World.Step(1f / 60f);
        Assert.True(field.IsStriking, "entering the zone starts the check");
        int before = field.KillerCopiesPlaced;

        t.World.RunFrames(10);

        Assert.Equal(copiesIn10Frames, field.KillerCopiesPlaced - before);
        if (copiesIn10Frames > 0)
        {
            // The copy sits where the ray met the player's body, unturned.
            var spark = t.World.FindFirst<FieldSpark>()!;
            Assert.Equal(height - t.Rig.Collider.Radius, spark.Transform.Position.Y, 3);
            Assert.Equal(Quaternion.Identity, spark.Transform.Rotation);
        }
    }

    [Fact]
    public void A_shot_at_the_heart_breaks_the_field_and_a_runner_inside_is_struck_no_more()
    {
        var (t, field) = FieldWithPlayerAt(4f, playerHp: 10);
        using var _ = t;
        t.World.Step(1f / 60f);
        Assert.True(field.IsStriking);
        int hp = t.PlayerHealth.HP;

        t.Bolt(new Vector3(0f, 0.4f, -4f), Vector3.UnitZ, 10f);
        t.World.RunSeconds(0.6f);

        Assert.False(field.IsAlive);
        t.World.RunSeconds(2f);
        Assert.Equal(hp, t.PlayerHealth.HP);
        Assert.DoesNotContain(t.Warnings, w => w.StartsWith("errored"));
    }

    [Fact]
    public void The_strike_ray_passes_through_the_fields_own_heart()
    {
        // Entered from 3 below, then the field moves back under the player: its heart now stands in the ray.
        var (t, field) = FieldWithPlayerAt(0.6f + 1.4f, playerHp: 10);
        using var _ = t;
        field.Transform.Position = new Vector3(0f, -1.4f, 0f);
        t.World.RunFrames(2);
        field.Transform.Position = Vector3.Zero;
        t.World.RunFrames(10);

        Assert.True(field.IsAlive);
        Assert.Equal(DamageFieldTemplate.HeartHitPoints, field.HealthContainer!.HP);
        Assert.True(t.PlayerHealth.HP < 10, "the ray stopped at the heart instead of reaching the player");
    }

    [Fact]
    public void Copies_are_shown_again_instead_of_made_anew()
    {
        var (t, field) = FieldWithPlayerAt(4f);
        using var _ = t;
        t.World.RunFrames(120);

        Assert.True(field.KillerCopiesPlaced >= 119);
        int made = t.World.FindAll<FieldSpark>(includeInactive: true).Count;
        Assert.InRange(made, 1, (int)(DamageFieldObstacle.KillerCopyLifetime * 60f) + 2);
    }

    [Fact]
    public void The_sparks_burn_the_player_once_a_second_while_inside()
    {
        var (t, _) = FieldWithPlayerAt(4f, playerHp: 10);
        using var __ = t;
        t.World.Step(1f / 60f);
        Assert.Equal(9, t.PlayerHealth.HP);

        t.World.RunSeconds(0.9f);
        Assert.Equal(9, t.PlayerHealth.HP);
        t.World.RunSeconds(0.2f);
        Assert.Equal(8, t.PlayerHealth.HP);
    }

    [Fact]
    public void Leaving_stops_the_check_and_coming_back_starts_one_from_where_the_field_is_then()
    {
        var (t, field) = FieldWithPlayerAt(4f);
        using var _ = t;
        t.World.RunFrames(5);

        // Out of the zone (beside it): no more copies, even though the ray would reach.
        t.PlacePlayer(new Vector3(3f, 4f, 0f));
        t.World.RunFrames(2);
        Assert.False(field.IsStriking);
        int afterExit = field.KillerCopiesPlaced;
        t.World.RunFrames(10);
        Assert.Equal(afterExit, field.KillerCopiesPlaced);

        // The field moves 3 units down while the player is out: from there the ray cannot reach.
        field.Transform.Position = new Vector3(0f, -3f, 0f);
        t.PlacePlayer(new Vector3(0f, 2.5f, 0f));
        t.World.RunFrames(10);
        Assert.True(field.IsStriking);
        Assert.Equal(afterExit, field.KillerCopiesPlaced);

        // The stored origin is the one of this entry: moving the field now changes nothing.
        field.Transform.Position = Vector3.Zero;
        t.World.RunFrames(10);
        Assert.Equal(afterExit, field.KillerCopiesPlaced);
    }

    [Fact]
    public void A_shield_between_the_field_and_the_player_takes_the_copies()
    {
        var (t, field) = FieldWithPlayerAt(4f, playerHp: 10);
        using var _ = t;
        var shield = t.Target("Shield", new Vector3(0f, 2.5f, 0f), new Vector3(1.6f, 0.1f, 1.6f), hp: 5);

        t.World.RunFrames(30);

        Assert.True(field.KillerCopiesPlaced >= 29);
        var spark = t.World.FindFirst<FieldSpark>()!;
        Assert.Equal(2.45f, spark.Transform.Position.Y, 3);
        Assert.Equal(10, t.PlayerHealth.HP);
        Assert.Equal(4, shield.HP);
    }

    [Fact]
    public void A_new_copy_burns_where_it_is_placed_and_not_where_its_template_stands()
    {
        // The player stands at the world's origin, where a copy would appear before being moved.
        using var t = new ObstacleTestWorld(playerHp: 10);
        t.Spawn<DamageFieldObstacle>(ObstacleTemplates.DamageField, new Vector3(0f, -4f, 0f));
        var shield = t.Target("Shield", new Vector3(0f, -1.2f, 0f), new Vector3(1.4f, 0.1f, 1.4f), hp: 5);

        t.World.RunFrames(30);

        Assert.Equal(10, t.PlayerHealth.HP);
        Assert.Equal(4, shield.HP);
    }

    [Fact]
    public void Entering_the_zone_sends_a_standing_player_running_on()
    {
        var (t, _) = FieldWithPlayerAt(20f);
        using var __ = t;
        t.Rig.Go(Moving, Casting);

        t.PlacePlayer(new Vector3(0f, 4f, 0f));
        t.World.RunFrames(2);

        Assert.Equal(Moving, t.Rig.StateManager.CurentState);
    }

    [Fact]
    public void The_player_dying_inside_ends_the_check_with_the_collider()
    {
        var (t, field) = FieldWithPlayerAt(4f, playerHp: 2);
        using var _ = t;
        t.Rig.Go(Moving);
        t.World.RunSeconds(1.2f);

        Assert.Equal(Dead, t.Rig.StateManager.CurentState);
        Assert.False(field.IsStriking);
    }
}
