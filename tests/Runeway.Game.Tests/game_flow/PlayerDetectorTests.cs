/*
 * Pins down what PlayerDetector does when a collider enters or leaves, without any physics.
 * ProbeDetector exposes the two trigger callbacks so that a test can call them directly with a
 * chosen collider. On entry the detector logs, requests its target state from the player and runs
 * the owner's enter action; on exit it runs the optional exit action and then forgets the player.
 * The actions write into a shared list, whose order and content the tests compare.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class PlayerDetectorTests : WorldTest
{
    /// <summary>Lets a test deliver contacts without moving bodies.</summary>
    private sealed class ProbeDetector : PlayerDetector
    {
        public void Enter(Collider other) => OnTriggerEnter(other);
        public void Exit(Collider other) => OnTriggerExit(other);
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _calls = new();

    private ProbeDetector Detector(PlayerStateKeys target, bool withExit = true)
    {
        var d = World.CreateObject("Detector").AddComponent<ProbeDetector>();
        // Passing null as the exit action is allowed and means that nothing runs on leaving.
        d.Initialize(() => _calls.Add("enter"), target, withExit ? () => _calls.Add("exit") : null);
        return d;
    }

    [Fact]
    public void The_player_entering_requests_the_state_runs_the_action_and_is_detected_until_it_leaves()
    {
        var rig = new PlayerRig(World).Started();
        rig.Go(Moving);
        var d = World.CreateObject("Detector").AddComponent<ProbeDetector>();
        // The owner's actions see the state already requested and the player still detected.
        d.Initialize(
            () => _calls.Add($"enter in {rig.StateManager.CurentState}, detected {d.DetectedPlayer is not null}"),
            Casting,
            () => _calls.Add($"exit, detected {d.DetectedPlayer is not null}"));
        // Starting the rig and changing state write log lines of their own; clearing them lets the
        // check below show that "trigger entered" comes before the line of the state change.
        Log.Clear();

        d.Enter(rig.Collider);

        Assert.Equal(Casting, rig.StateManager.CurentState);
        Assert.Same(rig.PlayerComponent, d.DetectedPlayer);
        Assert.Equal(["enter in Casting, detected True"], _calls);
        Assert.Equal("trigger entered", Infos.First());

        d.Exit(rig.Collider);
        // The exit action still sees the player; DetectedPlayer becomes null only after it has
        // run.
        Assert.Equal(["enter in Casting, detected True", "exit, detected True"], _calls);
        Assert.Null(d.DetectedPlayer);
    }

    [Fact]
    public void A_refused_target_state_still_runs_the_action_and_sets_the_detected_player()
    {
        var rig = new PlayerRig(World).Started(); // Idle cannot go to Casting
        var d = Detector(Casting);

        // The refusal raises nothing, and the detector does not make its action depend on whether
        // the state was accepted.
        d.Enter(rig.Collider);

        Assert.Equal(Idle, rig.StateManager.CurentState);
        Assert.Same(rig.PlayerComponent, d.DetectedPlayer);
        Assert.Equal(["enter"], _calls);
    }

    [Fact]
    public void Other_colliders_pass_through_with_only_the_log_line()
    {
        var d = Detector(Casting);
        // A collider without a player. The log line is written before the detector looks for one,
        // so entering still logs, while leaving logs nothing.
        var projectile = World.CreateObject("Projectile").AddComponent<SphereCollider>();
        Log.Clear();

        d.Enter(projectile);
        d.Exit(projectile);

        Assert.Empty(_calls);
        Assert.Equal(["trigger entered"], Infos);
    }

    [Fact]
    public void The_short_initialiser_targets_casting_without_an_exit_action()
    {
        var rig = new PlayerRig(World).Started();
        rig.Go(Moving);
        var d = World.CreateObject("Detector").AddComponent<ProbeDetector>();
        d.Initialize(() => _calls.Add("enter"));

        d.Enter(rig.Collider);
        // Leaving must cope with the missing exit action and add no call.
        d.Exit(rig.Collider);

        Assert.Equal(Casting, rig.StateManager.CurentState);
        Assert.Equal(["enter"], _calls);
    }

    [Fact]
    public void Entering_a_detector_nobody_initialised_is_reported_as_a_setup_error()
    {
        var rig = new PlayerRig(World).Started();
        var d = World.CreateObject("Detector").AddComponent<ProbeDetector>();

        // The error is raised on contact, not when the component is added, since an owner may
        // initialise it after creation.
        var e = Assert.Throws<InvalidOperationException>(() => d.Enter(rig.Collider));
        Assert.Contains("before its owner initialised it", e.Message);
    }
}
