/*
 * Specifies the player's state machine: which requests are accepted, in what order exit and entry
 * actions run, and what each state switches on or off. PlayerRig builds the machine from a list of
 * entries, each with a state, its screen and the states it may go to, and records effects in a
 * journal. Tests start the rig, walk it along a path with Go, usually clear the journal or log,
 * and then make the request under test. The two data tables cover the standard transitions; other
 * tests pass their own entries to reach special cases.
 */
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class PlayerStateMachineTests : WorldTest
{
    [Fact]
    public void Initialisation_runs_every_authored_exit_in_order_then_enters_the_initial_state_quietly()
    {
        // Started is called separately from the constructor here; the journal then holds exactly
        // what initialisation did.
        var rig = new PlayerRig(World);
        rig.Started();

        // Running the exits first brings movement, caster and screens to a known off state,
        // whatever they were set to, before Idle shows its own screen.
        Assert.Equal(
        [
            "hide Idle",
            "movement off", "hide Moving",
            "caster off", "hide Casting",
            "hide Dead", // its exit turns the collider on, which it already was
            "hide FinalFight",
            "hide Win",
            "show Idle",
        ], rig.Journal.Lines);
        Assert.Equal(Idle, rig.StateManager.CurentState);
        Assert.True(rig.Collider.Enabled);
        // Entering the initial state does not go through the usual announcement, so the log has no
        // "current state is" line.
        Assert.DoesNotContain(Infos, m => m.StartsWith("current state is"));
        Assert.Contains(">>>Moving NextStates inited set [Casting, Dead, Win, FinalFight]", Infos);
        Assert.Contains(">>>Idle canvas set Canvas(IdleCanvas)", Infos);
    }

    [Fact]
    public void Initialisation_clears_the_states_in_authored_order_not_creation_order()
    {
        // The same entries reversed. The exits follow the list, and Idle is now hidden last,
        // directly before it is shown as the initial state.
        var rig = new PlayerRig(World, canvas => [.. PlayerRig.StandardTransitions(canvas).Reverse()]);
        rig.Started();

        Assert.Equal(
        [
            "hide Win",
            "hide FinalFight",
            "hide Dead",
            "caster off", "hide Casting",
            "movement off", "hide Moving",
            "hide Idle",
            "show Idle",
        ], rig.Journal.Lines);
    }

    [Fact]
    public void An_initial_dead_state_is_entered_without_its_death_announcement()
    {
        var rig = new PlayerRig(World);
        // Must be set before Started, which enters the initial state.
        rig.StateManager._initialState = Dead;
        rig.Started();

        Assert.Equal(Dead, rig.StateManager.CurentState);
        // The entry action did run, as the disabled collider shows; only the news of the death,
        // which would put the enemy into its win state, is left out.
        Assert.False(rig.Collider.Enabled);
        Assert.False(rig.Enemy.IsInWinState);
    }

    /// <summary>
    /// Columns: the path walked from Idle, the requested state, the expected journal of that one
    /// request, and the state afterwards. For example, Moving then Casting gives the two exit lines
    /// of Moving followed by the two entry lines of Casting. Entering Win adds no line, because its
    /// screen comes five seconds later.
    /// </summary>
    public static TheoryData<PlayerStateKeys[], PlayerStateKeys, string[], PlayerStateKeys> Transitions => new()
    {
        { [], Moving, ["hide Idle", "movement on", "show Moving"], Moving },
        { [Moving], Casting, ["movement off", "hide Moving", "caster on", "show Casting"], Casting },
        { [Moving, Casting], Moving, ["caster off", "hide Casting", "movement on", "show Moving"], Moving },
        { [Moving], Dead, ["movement off", "hide Moving", "collider off", "show Dead"], Dead },
        { [Moving, Casting], Dead, ["caster off", "hide Casting", "collider off", "show Dead"], Dead },
        // Leaving Dead turns the collider back on before Moving turns movement on.
        { [Moving, Dead], Moving, ["collider on", "hide Dead", "movement on", "show Moving"], Moving },
        { [Moving, Casting], Win, ["caster off", "hide Casting"], Win },
        { [Moving], FinalFight, ["movement off", "hide Moving", "show FinalFight"], FinalFight },
        { [Moving, FinalFight], Moving, ["hide FinalFight", "movement on", "show Moving"], Moving },
        // Requests the current state does not list change nothing.
        { [], Casting, [], Idle },
        { [], Dead, [], Idle },
        { [Moving], Idle, [], Moving },
        { [Moving, Dead], Casting, [], Dead },
        { [Moving, Win], Moving, [], Win },
        { [Moving], None, [], Moving },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_transition_runs_the_exit_then_the_entering_actions_or_is_ignored(PlayerStateKeys[] path, PlayerStateKeys requested, string[] expected, PlayerStateKeys after)
    {
        var rig = new PlayerRig(World).Started();
        rig.Go(path);
        // Drops the lines of startup and of the path, leaving only the effects of the next
        // request.
        rig.Journal.Clear();
        Log.Clear();

        rig.StateManager.SetState(requested);

        Assert.Equal(expected, rig.Journal.Lines);
        Assert.Equal(after, rig.StateManager.CurentState);
        // DefaultIfEmpty turns "no line" into a single null, so Single accepts zero or one
        // matching line and fails on two.
        var line = Assert.Single(Infos.Where(m => m.StartsWith("current state is")).DefaultIfEmpty());
        // A refused request has an empty journal and a state other than the requested one; it must
        // not log a state change. An accepted one logs the type name of the new state.
        if (expected.Length == 0 && after != requested) Assert.Null(line);
        else Assert.Equal($"current state is {rig.StateManager.States.Single(s => s.StateKey == after).GetType().Name}", line);
    }

    /// <summary>
    /// Movement is on only in rows ending in Moving, the caster only in Casting, and the collider
    /// is off only in Dead. The row that returns from Dead to Moving checks that the collider comes
    /// back.
    /// </summary>
    public static TheoryData<PlayerStateKeys[], bool, bool, bool> Switches => new()
    {
        // path, movement, caster, collider
        { [], false, false, true },
        { [Moving], true, false, true },
        { [Moving, Casting], false, true, true },
        { [Moving, Dead], false, false, false },
        { [Moving, Dead, Moving], true, false, true },
        { [Moving, Casting, Win], false, false, true },
        { [Moving, FinalFight], false, false, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_state_switches_movement_caster_and_collider_and_shows_only_its_screen(PlayerStateKeys[] path, bool movement, bool caster, bool collider)
    {
        var rig = new PlayerRig(World).Started();
        rig.Go(path);

        Assert.Equal(movement, rig.Movement.Enabled);
        Assert.Equal(caster, rig.Caster.Enabled);
        Assert.Equal(collider, rig.Collider.Enabled);
        // No time passes in this test, so Win has not shown its delayed screen yet and nothing is
        // expected.
        var expectedScreens = rig.StateManager.CurentState == Win ? Array.Empty<PlayerStateKeys>() : [rig.StateManager.CurentState];
        Assert.Equal(expectedScreens, rig.ShownCanvases);
    }

    [Fact]
    public void Entering_dead_announces_the_death_only_once_it_is_current()
    {
        var rig = new PlayerRig(World).Started();
        rig.Go(Moving);

        // The current state changes only after the entry action has succeeded, so the announcement
        // has to come after that change and not from within the entry.
        rig.StateManager.SetState(Dead);

        // The manager only passes the news on when it already reads Dead.
        Assert.True(rig.Enemy.IsInWinState);
    }

    [Fact]
    public void The_win_screen_appears_five_seconds_late_and_still_appears_if_the_state_was_left()
    {
        // The standard entries give Win no way out to Moving; this list adds one so that Win can
        // be left during its wait.
        var rig = new PlayerRig(World, canvas =>
        [
            new(Idle, canvas(Idle), Moving),
            new(Moving, canvas(Moving), Win),
            new(Win, canvas(Win), Moving),
        ]).Started();
        rig.Go(Moving, Win);

        Assert.Equal(Win, rig.StateManager.CurentState);
        World.RunSeconds(4.9f);
        Assert.False(rig.Canvases[Win].GameObject.ActiveSelf);
        World.RunSeconds(0.15f);
        Assert.True(rig.Canvases[Win].GameObject.ActiveSelf);

        // The first Moving hides the screen shown above, Win starts a new wait, and the second
        // Moving leaves it at once. Leaving does not cancel the wait, so the screen appears over a
        // running player after five seconds.
        rig.Go(Moving, Win, Moving);
        World.RunSeconds(5.05f);
        Assert.True(rig.Canvases[Win].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_state_that_lists_itself_leaves_and_enters_again()
    {
        var rig = new PlayerRig(World, canvas =>
        [
            new(Idle, canvas(Idle), Casting),
            new(Casting, canvas(Casting), Casting),
        ]).Started();
        rig.Go(Casting);
        rig.Journal.Clear();

        // Being in the state already is no shortcut: if the list allows it, the full exit and
        // entry run again.
        rig.StateManager.SetState(Casting);

        Assert.Equal(["caster off", "hide Casting", "caster on", "show Casting"], rig.Journal.Lines);
    }

    [Fact]
    public void Without_moving_in_the_idle_list_the_start_control_does_nothing()
    {
        var rig = new PlayerRig(World, canvas => [new(Idle, canvas(Idle), Casting)]).Started();
        Log.Clear();

        rig.GameManager.StartGame();

        Assert.Equal(Idle, rig.StateManager.CurentState);
        // The press is logged before the request, and the refusal itself adds neither a log line
        // nor an exception.
        Assert.Equal(["Pressed Start"], Infos);
    }

    [Fact]
    public void A_second_entry_for_a_state_keeps_the_first_list_and_screen()
    {
        var spare = UiBuilder.CreateCanvas(World, "SpareCanvas");
        var rig = new PlayerRig(World, canvas =>
        [
            new(Idle, canvas(Idle), Moving),
            new(Moving, canvas(Moving), Casting),
            new(Moving, spare, Dead),
        ]).Started();

        var moving = rig.StateManager.States.Single(s => s.StateKey == Moving);
        Assert.Same(rig.Canvases[Moving], moving.ConnectedCanvas);
        // The lists of the two Moving entries are not merged: Dead from the second one is absent.
        Assert.Equal([Casting], moving.PossibleNextStates.Select(s => s.StateKey));
        Assert.True(spare.GameObject.ActiveSelf); // never became a state's screen, so never hidden
    }

    [Fact]
    public void A_state_without_an_entry_refuses_every_request()
    {
        // Moving has no entry of its own but still exists as a state, so Idle can lead to it; its
        // own list of next states stays empty.
        var rig = new PlayerRig(World, canvas => [new(Idle, canvas(Idle), Moving)]).Started();
        rig.Go(Moving);

        // Includes Moving itself, which is refused like the rest because a state may re-enter only
        // if it lists itself.
        foreach (var key in new[] { Idle, Casting, Dead, Win, FinalFight, Moving }) rig.StateManager.SetState(key);

        Assert.Equal(Moving, rig.StateManager.CurentState);
    }

    [Fact]
    public void Asking_a_state_for_an_unlisted_state_raises_a_typed_error_and_logs_it()
    {
        var rig = new PlayerRig(World).Started();
        var idle = rig.StateManager.States.Single(s => s.StateKey == Idle);

        // Asking the state object directly throws, whereas the manager's SetState ignores the same
        // kind of request without an exception.
        var e = Assert.Throws<WrongNextStateKeyException>(() => idle.SetNextState(Win));

        Assert.Equal(Win, e.wantedKey);
        Assert.Equal(Idle, e.rootKey);
        Assert.IsAssignableFrom<WrongStateException>(e);
        Assert.Equal(["You Tryed to Access Win from Idle, that is not possible"], Errors);
    }

    [Fact]
    public void A_failure_while_entering_is_logged_and_raised_unchanged_and_the_old_state_stays_current()
    {
        var rig = new PlayerRig(World).Started();
        rig.Go(Moving, Casting);
        Log.Clear();
        // The win screen's late display needs the player object active to run its wait.
        rig.Player.SetActive(false);

        var e = Assert.Throws<InvalidOperationException>(() => rig.StateManager.SetState(Win));

        // The failure is logged once, with the original message, and the same exception type
        // reaches the caller.
        Assert.Equal($"while enterring Win accured Exception: {e.Message}", Assert.Single(Errors));
        // Casting remains current because the new state is recorded only once its entry has
        // completed.
        Assert.Equal(Casting, rig.StateManager.CurentState);
        Assert.DoesNotContain(Infos, m => m.StartsWith("current state is"));
    }
}
