/*
 * Checks when trigger contacts begin and end, and who hears of it. The tests place a trigger and a
 * second collider with the PhysicsScene helpers, change something (position, body, switch,
 * lifetime or time scale), step the world and compare the logs of both sides. Contacts are worked
 * out in the step, so a change shows in the logs only after the next one. Several tests change the
 * world from inside a callback, and the step must come through that with its contact list in
 * order.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Engine.Tests.Physics;

public sealed class TriggerTests : WorldTest
{
    public enum BodyKind { None, Kinematic, Dynamic }

    /// <summary>
    /// Whether either side has a body decides the last column; which side moves does not. The two
    /// rows without a body expect silence for both ways of moving.
    /// </summary>
    public static TheoryData<BodyKind, BodyKind, bool, bool> Pairs => new()
    {
        // trigger's body, mover's body, move the trigger instead of the mover, events expected
        { BodyKind.None, BodyKind.Kinematic, false, true },   // player moved by code into a track trigger
        { BodyKind.None, BodyKind.Dynamic, false, true },     // projectile flying through a trigger
        { BodyKind.None, BodyKind.None, false, false },       // two body-less colliders never pair
        { BodyKind.None, BodyKind.None, true, false },        // a trigger turning with a tunnel into a static collider
        { BodyKind.None, BodyKind.Kinematic, true, true },    // a trigger turning with a tunnel into the player
        { BodyKind.Kinematic, BodyKind.None, true, true },    // a trigger with a body moved over a static collider
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Enter_and_leave_follow_the_pair_rule(BodyKind triggerBody, BodyKind moverBody, bool moveTrigger, bool expected)
    {
        var trigger = World.Box("gate", Vector3.Zero, new Vector3(1, 2, 1), trigger: true);
        var mover = World.Ball("player", new Vector3(-3, 0, 0), 0.25f);
        AddBody(trigger, triggerBody);
        AddBody(mover, moverBody);
        var moving = moveTrigger ? trigger : mover;
        var start = moving.Transform.Position;
        // The ball starts 3 units to the left of the gate, so the gate has to travel left to pass
        // over it, and the ball right to pass through the gate.
        var sign = moveTrigger ? -1f : 1f;

        for (int i = 1; i <= 60; i++)
        {
            // Set from the start position at each step, so the path is the same for each kind of
            // body. Sixty steps of 0.1 cover 6 units, and the shapes overlap while their centres
            // are less than 0.5 + 0.25 = 0.75 apart: in at about step 23, out at about step 38.
            moving.Transform.Position = start + new Vector3(sign * 0.1f * i, 0, 0);
            World.Step(1f / 60f);
        }

        string[] forTrigger = expected ? ["enter:player", "exit:player"] : [];
        string[] forMover = expected ? ["enter:gate", "exit:gate"] : [];
        Assert.Equal(forTrigger, trigger.Log());
        Assert.Equal(forMover, mover.Log());
    }

    /// <summary>
    /// BodyKind.None falls through and adds nothing, which leaves a bare collider.
    /// </summary>
    private static void AddBody(GameObject obj, BodyKind kind)
    {
        if (kind == BodyKind.Kinematic) obj.Body(kinematic: true);
        // Moved by code in the test: a dynamic body with no velocity and no gravity stays where it is put.
        else if (kind == BodyKind.Dynamic) obj.Body(kinematic: false);
    }

    [Fact]
    public void A_gem_on_a_turning_tunnel_is_entered_when_it_comes_round_to_the_player()
    {
        var tunnel = World.CreateObject("tunnel");
        var panel = World.CreateObject("panel", tunnel.Transform);
        panel.Transform.LocalPosition = new Vector3(0, 3, 0);
        var gem = World.Box("gem", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        // Keeping the local position puts the gem on the panel, 3 units from the tunnel's axis.
        // Keeping the world position would leave it on the axis, where turning never brings it to
        // the player.
        gem.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var player = World.Ball("player", new Vector3(0, -3, 0), 0.4f);
        player.Body(kinematic: true);

        void Turn(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                tunnel.Transform.Rotate(Vector3.UnitZ, 10f);
                World.Step(0.1f);
            }
        }

        Turn(18); // half a turn: the gem is now under the player
        Assert.Equal(["enter:player"], gem.Log());
        Assert.Equal(["enter:gem"], player.Log());
        // The second half turn carries the gem back to the top, away from the player, which gives
        // the one exit.
        Turn(18);
        Assert.Equal(["enter:player", "exit:player"], gem.Log());
    }

    [Fact]
    public void A_dynamic_body_flying_through_a_trigger_enters_and_leaves_once()
    {
        var trigger = World.Box("gate", Vector3.Zero, new Vector3(1, 2, 1), trigger: true);
        var shot = World.Ball("shot", new Vector3(-3, 0, 0), 0.1f);
        // Two seconds at 4 units a second make 8 units, from -3 to about 5. The last assertion
        // would fail if the trigger stopped or slowed the shot.
        shot.Body(kinematic: false, velocity: new Vector3(4, 0, 0));
        World.RunSeconds(2f);
        Assert.Equal(["enter:shot", "exit:shot"], trigger.Log());
        Assert.True(shot.Transform.Position.X > 4f);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_when_the_collider_sits_on_a_child()
    {
        var trigger = World.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var player = World.CreateObject("player");
        // Made with CreateObject, the player has no log of its own, and this one shows what
        // reaches the object that carries the body.
        var playerLog = player.AddComponent<ContactLog>();
        player.Body(kinematic: true);
        var feet = World.Ball("feet", new Vector3(-3, 0, 0), 0.25f);
        feet.Transform.SetParent(player.Transform);

        // The feet were attached while the player stood at the origin, so they keep their offset
        // of -3 and land on the gate at 0.
        player.Transform.Position = new Vector3(3, 0, 0);
        World.Step(0.1f);

        Assert.Equal(["enter:gate"], playerLog.Events);
        Assert.Equal(["enter:gate"], feet.Log());
        // The gate is told of the collider, so it logs the child's name and not that of the body's
        // object.
        Assert.Equal(["enter:feet"], trigger.Log());
    }

    [Fact]
    public void Switching_the_collider_off_inside_a_trigger_leaves_it_and_switching_on_enters_again()
    {
        var trigger = World.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var player = World.Ball("player", Vector3.Zero, 0.25f);
        player.Body(kinematic: true);
        var collider = player.GetComponent<SphereCollider>()!;
        World.Step(0.1f);

        collider.Enabled = false;
        Assert.Equal(["enter:player"], trigger.Log()); // nothing happens until the next step
        World.Step(0.1f);
        Assert.Equal(["enter:player", "exit:player"], trigger.Log());
        // Only the collider is off and the player itself is still active, so both sides hear the
        // exit.
        Assert.Equal(["enter:gate", "exit:gate"], player.Log());

        World.RunFrames(3);
        Assert.Equal(2, trigger.Log().Count); // an off collider is not seen

        collider.Enabled = true;
        World.Step(0.1f);
        Assert.Equal(["enter:player", "exit:player", "enter:player"], trigger.Log());
    }

    [Fact]
    public void Deactivating_the_object_inside_a_trigger_tells_only_the_trigger()
    {
        var trigger = World.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var player = World.Ball("player", Vector3.Zero, 0.25f);
        player.Body(kinematic: true);
        World.Step(0.1f);

        player.SetActive(false);
        World.Step(0.1f);
        Assert.Equal(["enter:player", "exit:player"], trigger.Log());
        // Unlike a switched-off collider, an inactive object gets no exit callback, so its own log
        // stops at the enter.
        Assert.Equal(["enter:gate"], player.Log());

        player.SetActive(true);
        World.Step(0.1f);
        // The old pair was ended while the player was inactive, so coming back counts as a new
        // enter.
        Assert.Equal(["enter:player", "exit:player", "enter:player"], trigger.Log());
    }

    [Fact]
    public void A_destroyed_collider_leaves_the_trigger_it_was_in()
    {
        var trigger = World.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var player = World.Ball("player", Vector3.Zero, 0.25f);
        player.Body(kinematic: true);
        World.Step(0.1f);

        World.Destroy(player);
        World.Step(0.1f); // destroyed at the end of this frame
        World.Step(0.1f);
        Assert.Equal(["enter:player", "exit:player"], trigger.Log());
        // Checked besides the logs, because a pair kept for a destroyed collider would not show in
        // them.
        Assert.Equal(0, World.Physics.ContactCount);
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_at_once_does_not_upset_the_step()
    {
        var gem = World.Box("gem", Vector3.Zero, Vector3.One, trigger: true);
        var player = World.Ball("player", Vector3.Zero, 0.25f);
        player.Body(kinematic: true);
        // Fetched before the step, since the callback destroys the player and the log is read
        // afterwards.
        var playerLog = player.GetComponent<ContactLog>()!;
        var other = World.Ball("other", new Vector3(0.2f, 0, 0), 0.25f);
        other.Body(kinematic: true);
        // Both balls overlap the gem from the start, so the first one is destroyed while the
        // other's contact belongs to the same step. The gem must still hear of both.
        gem.GetComponent<ContactLog>()!.OnEnter = c => World.DestroyImmediate(c.GameObject);

        World.Step(0.1f);
        World.Step(0.1f);

        Assert.Contains("enter:player", gem.Log());
        Assert.Contains("enter:other", gem.Log());
        Assert.False(player.IsAlive);
        Assert.False(other.IsAlive);
        Assert.DoesNotContain("exit:gem", playerLog.Events); // a destroyed object hears nothing more
        Assert.Equal(0, World.Physics.ContactCount);
    }

    [Fact]
    public void A_callback_switching_off_its_own_trigger_takes_the_pickup_once()
    {
        var gem = World.Box("gem", Vector3.Zero, Vector3.One, trigger: true);
        var box = gem.GetComponent<BoxCollider>()!;
        int taken = 0;
        // Switching the box off from within its own enter callback ends the contact, so the player
        // gets its exit though it is still inside the gem's bounds.
        gem.GetComponent<ContactLog>()!.OnEnter = _ => { taken++; box.Enabled = false; };
        var player = World.Ball("player", new Vector3(-2, 0, 0), 0.25f);
        player.Body(kinematic: true);

        for (int i = 0; i < 40; i++)
        {
            // Forty moves of 0.1 take the player from -2 to 2, right across the gem, so a box that
            // stayed on would be met for many more steps.
            player.Transform.Position += new Vector3(0.1f, 0, 0);
            World.Step(0.1f);
        }
        Assert.Equal(1, taken);
        Assert.Equal(["enter:gem", "exit:gem"], player.Log());
    }

    private sealed class Failing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken pickup");
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_others_still_hear_the_event()
    {
        var gate = World.CreateObject("gate");
        // Added ahead of the log, so a delivery that went through the components in this order and
        // gave up at the first exception would leave the log empty.
        gate.AddComponent<Failing>();
        gate.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        var log = gate.AddComponent<ContactLog>();
        log.Enabled = false; // switched-off components hear contacts too, so they can switch themselves on
        var player = World.Ball("player", Vector3.Zero, 0.25f);
        player.Body(kinematic: true);

        // The step does throw, but the logs below show that the event was delivered on both sides
        // all the same. The callback's own exception is kept as the inner one, and the world lists
        // it once in CallbackErrors.
        var e = Assert.Throws<CallbackFailedException>(() => World.Step(0.1f));
        Assert.Equal("broken pickup", e.InnerException!.Message);
        Assert.Equal(["enter:player"], log.Events);
        Assert.Equal(["enter:gate"], player.Log());
        Assert.Single(World.CallbackErrors);
    }

    [Fact]
    public void A_collider_that_gains_or_loses_its_body_starts_or_ends_its_pairs()
    {
        var gate = World.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var ball = World.Ball("ball", Vector3.Zero, 0.25f);
        World.Step(0.1f);
        // The two overlap but neither has a body, so there is no pair yet.
        Assert.Empty(gate.Log());

        var body = ball.Body(kinematic: true);
        World.Step(0.1f);
        Assert.Equal(["enter:ball"], gate.Log());

        // Only the body component is destroyed; the ball and its collider stay. The two frames
        // after it leave time for the removal and for the step that reports the exit.
        World.Destroy(body);
        World.RunFrames(2, 0.1f);
        Assert.Equal(["enter:ball", "exit:ball"], gate.Log());

        var carrier = World.CreateObject("carrier");
        carrier.Body(kinematic: true);
        // A body on a parent counts as the collider's own, so being attached to the carrier starts
        // the pair again.
        ball.Transform.SetParent(carrier.Transform);
        World.Step(0.1f);
        Assert.Equal(["enter:ball", "exit:ball", "enter:ball"], gate.Log());
    }

    [Fact]
    public void Physics_stands_still_while_time_is_stopped()
    {
        var trigger = World.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var player = World.Ball("player", Vector3.Zero, 0.25f);
        player.Body(kinematic: true);
        World.Time.TimeScale = 0f;
        // The shapes overlap from the start, so an empty log means that these frames ran no
        // contact search.
        World.RunFrames(3);
        Assert.Empty(trigger.Log());
        World.Time.TimeScale = 1f;
        World.Step(0.1f);
        Assert.Equal(["enter:player"], trigger.Log());
    }
}
