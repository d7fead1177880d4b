/*
 * Tests how a holder's hit points change: the cap at the maximum, the stop at the death level,
 * shelter from damage, the label and the two callbacks. A helper creates a holder with given
 * values and records each reported change and each death in fields that the assertions read.
 * Creation already settles the authored values and reports a change of 0, so tests that compare
 * reports clear the list first. Later tests cover callbacks that throw, and the last one ties the
 * holder to the player's state machine.
 */
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class HealthContainerTests : WorldTest
{
    private readonly List<float> _changes = new();
    private int _deaths;

    /// <summary>
    /// Values and callbacks are set in the setup action, before creation finishes, so a holder
    /// authored at its death level already calls the die action there. With initialised false it
    /// has no callbacks at all.
    /// </summary>
    private HealthContainer Holder(int hp, int maxHP = 10, int deathHP = 0, bool initialised = true)
    {
        var obj = World.CreateObject("Holder");
        return obj.AddComponent<HealthContainer>(h =>
        {
            h._hp = hp;
            h._maxHP = maxHP;
            h._deathHP = deathHP;
            if (initialised) h.Initialise(() => _deaths++, d => _changes.Add(d));
        });
    }

    [Theory]
    [MemberData(nameof(FramePace.Rates), MemberType = typeof(FramePace))]
    public void A_sheltered_holder_ignores_damage_for_its_seconds_and_still_heals(int hz)
    {
        var h = Holder(3);
        h.Shelter(2f);
        _changes.Clear();

        // At 1.9 of 2 seconds the shelter still holds: -2 is dropped and +1 takes 3 to 4. The
        // further 0.15 s passes the end, and -1 counts again. Several frame rates are run because
        // the shelter is measured in seconds, not frames.
        FramePace.Run(World, 1.9f, hz);
        h.ChangeHP(-2);
        h.ChangeHP(+1);
        Assert.Equal(4, h.HP);
        Assert.Equal([1f], _changes); // damage while sheltered is not even reported

        FramePace.Run(World, 0.15f, hz);
        Assert.False(h.IsSheltered);
        h.ChangeHP(-1);
        Assert.Equal(3, h.HP);
    }

    [Theory]
    // start, max, death, change -> hp, deaths
    [InlineData(9, 10, 0, 5, 10, 0)]      // capped at the maximum, the callback still gets +5
    [InlineData(3, 10, 0, -2, 1, 0)]
    [InlineData(3, 10, 0, -3, 0, 1)]
    [InlineData(3, 10, 0, -50, 0, 1)]     // no lower clamp below the death level: it stops there
    [InlineData(5, 10, 2, -4, 2, 1)]
    [InlineData(5, 10, -3, -6, -1, 0)]    // a negative death level lets hit points go below zero
    public void Changing_hit_points_clamps_to_the_maximum_and_stops_at_the_death_level(int start, int max, int death, int change, int hp, int deaths)
    {
        var h = Holder(start, max, death);
        _changes.Clear();

        // With death level 2, 5 - 4 = 1 is too low, so hit points are set to 2 and the holder
        // dies. With death level -3, 5 - 6 = -1 is still above it, so it lives.
        h.ChangeHP(change);

        Assert.Equal(hp, h.HP);
        Assert.Equal(deaths, _deaths);
        // The callback gets the change as asked for, not as applied: -50 on 3 hit points is
        // reported as -50.
        Assert.Equal([(float)change], _changes);
    }

    [Fact]
    public void Authored_hit_points_above_the_maximum_are_lowered_at_creation()
    {
        var h = Holder(15, maxHP: 10);
        Assert.Equal(10, h.HP);
        Assert.Equal([0f], _changes);
    }

    [Fact]
    public void Authored_hit_points_at_the_death_level_die_at_creation()
    {
        var h = Holder(0);
        Assert.Equal(1, _deaths);
        Assert.Equal(0, h.HP);
    }

    [Fact]
    public void Every_further_change_at_the_death_level_runs_the_death_step_again()
    {
        // The death step depends on where hit points stand after a change, not on crossing the
        // level, so even a change of 0 runs it. Die actions must therefore bear being called
        // repeatedly.
        var h = Holder(1);
        h.ChangeHP(-1);
        h.ChangeHP(-1);
        h.ChangeHP(0);
        Assert.Equal(3, _deaths);

        h.ChangeHP(4); // healing brings it back
        h.ChangeHP(-1);
        Assert.Equal(3, _deaths);
        Assert.Equal(3, h.HP);
    }

    [Theory]
    // set to, death level -> label
    [InlineData(5, 0, "5")]
    [InlineData(2, 0, "2")]
    [InlineData(1, 0, "")]
    [InlineData(0, 0, "")]
    [InlineData(1, 3, "")] // labelled before it is raised to the death level of 3
    public void The_label_shows_hit_points_from_two_up(int hp, int deathHP, string text)
    {
        var canvas = UiBuilder.CreateCanvas(World, "Hud");
        var label = UiBuilder.CreateLabel(canvas, "Hp", "?");
        var h = World.CreateObject("Holder").AddComponent<HealthContainer>(c => { c._hp = 9; c._hpText = label; c._deathHP = deathHP; });
        h.Initialise(() => { });

        // From 9 with a death level of 3, setting 1 empties the label first and only then raises
        // hit points to 3; labelling afterwards would show "3".
        h.SetHP(hp);

        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_change_adds_then_reports_then_relabels_then_settles_at_the_death_level_and_dies()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Hud");
        var label = UiBuilder.CreateLabel(canvas, "Hp", "?");
        var seen = new List<string>();
        var h = World.CreateObject("Holder").AddComponent<HealthContainer>(c => { c._hp = 3; c._hpText = label; });
        // Both callbacks note hit points and label at the moment they run, which makes the order
        // of steps visible.
        h.Initialise(() => seen.Add($"die at {h.HP}, label '{label.Text}'"), d => seen.Add($"change {d} at {h.HP}, label '{label.Text}'"));

        h.ChangeHP(-5);

        // 3 - 5 = -2 is what the change callback sees, with the label still at its old "3". By the
        // time the die action runs, the label is empty and hit points are back at 0.
        Assert.Equal(["change -5 at -2, label '3'", "die at 0, label ''"], seen);
    }

    [Fact]
    public void SetHP_passes_the_difference_to_the_change_callback()
    {
        var h = Holder(7);
        _changes.Clear();
        h.SetHP(3);
        Assert.Equal([-4f], _changes);
        Assert.Equal(3, h.HP);
    }

    [Fact]
    public void A_failing_die_action_is_logged_as_a_warning_and_the_object_removed_shortly_after()
    {
        var h = Holder(2);
        // This second Initialise replaces the callbacks that the helper set.
        h.Initialise(() => throw new InvalidOperationException("boom"));

        h.ChangeHP(-2);

        var warning = Assert.Single(Warnings);
        Assert.StartsWith("errored: \nSystem.InvalidOperationException: boom", warning);
        // The removal is delayed: the object still lives after 0.15 s and is gone by 0.25 s.
        World.RunSeconds(0.15f);
        Assert.True(h.GameObject.IsAlive);
        World.RunSeconds(0.1f);
        Assert.False(h.GameObject.IsAlive);
    }

    [Fact]
    public void A_holder_that_nobody_initialised_is_removed_after_it_dies()
    {
        // Starting at 0 it dies during creation, and the missing die action is handled like a
        // failing one: a warning, then removal.
        var h = Holder(0, initialised: false);

        Assert.StartsWith("errored: \n", Assert.Single(Warnings));
        World.RunSeconds(0.25f);
        Assert.False(h.GameObject.IsAlive);
    }

    [Fact]
    public void A_refused_state_request_from_the_die_action_is_dropped_silently()
    {
        var h = Holder(2);
        // This exception type means that the state machine refused the change. Unlike other
        // failures of the die action, it neither logs a warning nor removes the object.
        h.Initialise(() => throw new WrongNextStateKeyException(Dead, Idle));
        Log.Clear();

        h.ChangeHP(-2);

        Assert.Empty(Warnings);
        World.RunSeconds(0.5f);
        Assert.True(h.GameObject.IsAlive);
    }

    [Fact]
    public void A_failing_change_callback_reaches_the_caller()
    {
        var h = Holder(5);
        h.Initialise(() => { }, _ => throw new InvalidOperationException("change"));
        // Only the die action's failures are caught; an exception from the change callback passes
        // through ChangeHP.
        Assert.Throws<InvalidOperationException>(() => h.ChangeHP(-1));
    }

    [Fact]
    public void The_player_dies_when_its_hit_points_run_out_and_repeated_hits_are_ignored()
    {
        var rig = new PlayerRig(World, hp: 2).Started();
        rig.Go(Moving);

        rig.Health.ChangeHP(-1);
        Assert.Equal(Moving, rig.StateManager.CurentState);
        rig.Health.ChangeHP(-1);
        Assert.Equal(Dead, rig.StateManager.CurentState);
        Log.Clear();
        // The die action runs again on this hit and asks for Dead while already in Dead. The state
        // must not be entered a second time, which the missing "current state is" message shows.
        rig.Health.ChangeHP(-1);

        Assert.Equal(Dead, rig.StateManager.CurentState);
        Assert.Empty(Warnings);
        Assert.DoesNotContain(Infos, m => m.StartsWith("current state is"));
        Assert.True(rig.Player.IsAlive);
    }
}
