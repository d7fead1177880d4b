/*
 * Checks how the player's body moves and meets triggers, using a PlayerRig in a bare world instead
 * of the full game. The rig is started in Idle, Go walks it through states, and running the world
 * then moves the body and delivers contacts. Speed and direction are measured from the transform,
 * and trigger contacts are counted by the action handed to PlayerDetector.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class PlayerBodyTests : WorldTest
{
    [Fact]
    public void The_player_moves_forward_at_its_speed_only_while_moving()
    {
        var rig = new PlayerRig(World).Started();
        World.RunSeconds(1f);
        Assert.Equal(0f, rig.Player.Transform.Position.Z, 3);

        rig.Go(Moving);
        // Two seconds at 4 units per second give 8. The same 8 after a further second of Casting
        // shows that movement stops with the state.
        World.RunSeconds(2f);
        Assert.Equal(8f, rig.Player.Transform.Position.Z, 1);
        Assert.Equal(0f, rig.Player.Transform.Position.X, 3);

        rig.Go(Casting);
        World.RunSeconds(1f);
        Assert.Equal(8f, rig.Player.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_turned_player_runs_along_its_own_forward_direction()
    {
        var rig = new PlayerRig(World).Started();
        rig.Player.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        // Read from the transform, so the test does not depend on which way a positive yaw turns.
        var forward = rig.Player.Transform.Forward;

        rig.Go(Moving);
        World.RunSeconds(1f);

        var moved = rig.Player.Transform.Position;
        Assert.Equal(4f, Vector3.Dot(moved, forward), 1);
        // Removing the part along forward leaves only sideways drift, which must be zero.
        Assert.Equal(0f, (moved - Vector3.Dot(moved, forward) * forward).Length(), 2);
    }

    [Fact]
    public void Running_into_a_part_entry_trigger_stops_the_player_to_cast()
    {
        var rig = new PlayerRig(World).Started();
        var entry = World.CreateObject("PartEntry");
        entry.Transform.Position = new Vector3(0, 0, 6);
        // The box spans z 5.75 to 6.25. The player's own collider touches it before its centre
        // arrives, hence the expected stop between 5 and 6; without a stop, three seconds would
        // carry it to 12.
        entry.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 0.5f); });
        var detector = entry.AddComponent<PlayerDetector>();
        int entered = 0;
        detector.Initialize(() => entered++);
        Log.Clear();

        rig.Go(Moving);
        World.RunSeconds(3f);

        Assert.Equal(Casting, rig.StateManager.CurentState);
        // The player stays in contact for the rest of the run, yet the action runs once.
        Assert.Equal(1, entered);
        Assert.InRange(rig.Player.Transform.Position.Z, 5f, 6f);
        Assert.Contains("trigger entered", Infos);
        Assert.Same(rig.PlayerComponent, detector.DetectedPlayer);
    }

    [Fact]
    public void A_dead_player_passes_no_triggers()
    {
        var rig = new PlayerRig(World).Started();
        var entry = World.CreateObject("PartEntry");
        entry.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        var detector = entry.AddComponent<PlayerDetector>();
        int entered = 0;
        // Dead accepts Moving, so a contact would show up both in the count and as a revived
        // player. A target that Dead refuses would leave the final state check without meaning.
        detector.Initialize(() => entered++, PlayerStateKeys.Moving, null);
        rig.Go(Moving, Dead);
        rig.Player.Transform.Position = new Vector3(0, 0, 3);
        World.RunFrames(3);

        // First the player was moved, now the trigger is moved onto it; neither way may produce a
        // contact, because Dead switches the player's collider off.
        entry.Transform.Position = new Vector3(0, 0, 3);
        World.RunFrames(3);

        Assert.Equal(0, entered);
        Assert.Equal(Dead, rig.StateManager.CurentState);
    }
}
