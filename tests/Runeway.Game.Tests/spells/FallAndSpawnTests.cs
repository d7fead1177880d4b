/*
 * Runs a small world frame by frame and reads what the falling and spawning components did. Faller
 * puts a mover and its gravity on one object for the falling test, which repeats at several frame
 * rates. The spawner test registers a template of its own, while the beacon test uses the game's
 * registered ones. Objects are set up before time is run, since speeds and timers advance only
 * with the steps.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Spells;

/// <summary>A mover's own gravity, the spawner that keeps one copy out at a time, and the victory beacon's embers that use both.</summary>
public sealed class FallAndSpawnTests : WorldTest
{
    private (CharacterMover Mover, GravityForNonGravity Gravity) Faller(Vector3 at)
    {
        var obj = World.CreateObject("Faller");
        obj.Transform.Position = at;
        var mover = obj.AddComponent<CharacterMover>(m => { m.Radius = 0.1f; m.Height = 0.2f; });
        var gravity = obj.AddComponent<GravityForNonGravity>(g => g._characterController = mover);
        return (mover, gravity);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void Standing_on_nothing_it_falls_ever_faster_up_to_twenty_a_second_and_a_floor_stops_it(string rate)
    {
        var floor = World.CreateObject("Floor");
        // The box is 1 high around -500, so its top lies at -499.5. That leaves room to reach the
        // top speed and hold it before the landing is tested.
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(10f, 1f, 10f); c.Center = new Vector3(0f, -500f, 0f); });
        var (mover, gravity) = Faller(new Vector3(0f, 10f, 0f));
        var rates = new FrameRates(rate);
        World.Step(0f); // the mover has not moved yet: not grounded
        // Whole frames need not add up to one second, so the bounds on the speed use the time that
        // was really run.
        double spent = rates.Run(World, 1.0);
        // v = g t after a second (within one frame's worth); the drop is about g t² / 2.
        Assert.InRange(gravity.FallSpeed, GravityForNonGravity._g * (float)spent - 0.35f, GravityForNonGravity._g * (float)spent + 0.01f);
        Assert.InRange(10f - mover.Transform.Position.Y, 4.1f, 5.5f);

        rates.Run(World, 3.0);
        Assert.Equal(GravityForNonGravity._maxSpeed, gravity.FallSpeed);

        Assert.NotNull(rates.RunUntil(World, () => mover.IsGrounded, 30));
        // One more frame gives the gravity a step with the mover already grounded; the speed has
        // to be zero only after it.
        World.Step(1f / 60f);
        Assert.Equal(0f, gravity.FallSpeed);
        float y = mover.Transform.Position.Y;
        rates.Run(World, 0.5);
        Assert.Equal(y, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_spawner_makes_a_copy_every_period_from_one_period_after_its_start_and_never_two_at_once()
    {
        // Without gravity the ball stays where it was made, so its position can be compared
        // exactly.
        var ball = World.Templates.Register("Ball", root => root.AddComponent<Rigidbody>(b => b.UseGravity = false));
        var spawnerObject = World.CreateObject("Spawner");
        spawnerObject.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Engine.Mathematics.Rotations.Euler(0f, 90f, 0f));
        var spawner = spawnerObject.AddComponent<CreateProjectile>(c => { c.Fireball = ball; c.Time = 0.5f; });

        World.RunFrames(29); // the start, then not quite half a second
        Assert.Equal(0, spawner.Created);
        // Frame 31 lies just past the half second, so the two checks close in on the period from
        // both sides.
        World.RunFrames(2);
        Assert.Equal(1, spawner.Created);
        var first = spawner.Instance!;
        Assert.Same(spawnerObject.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal(spawnerObject.Transform.Rotation, first.Transform.Rotation);
        Assert.False(spawner.CreateInstances);

        // While it is out, the calls come and make nothing.
        World.RunSeconds(1.6f);
        Assert.Equal(1, spawner.Created);
        Assert.Same(first, spawner.Instance);

        // Once it is gone, the next call makes the next one.
        Copies.Remove(World, first.GameObject);
        World.Step(1f / 60f);
        World.Step(1f / 60f);
        Assert.True(spawner.CreateInstances);
        // The calls come half a second apart, so this span is long enough for one. Created counts
        // copies ever made, hence 2 with one in play.
        World.RunSeconds(0.5f);
        Assert.Equal(2, spawner.Created);
        Assert.True(spawner.Instance.InPlay());
    }

    [Fact]
    public void The_victory_beacon_drops_an_ember_now_and_then_that_falls_to_the_ground_and_glows_out()
    {
        GameTemplates.Register(World);
        var beacon = World.Instantiate(World.Templates.Get(TrackTemplates.VictoryBeacon), Vector3.Zero, Quaternion.Identity);
        var ground = World.CreateObject("Ground");
        // The box's top lies at -0.1 + 0.2 / 2 = 0, so an ember lower than 0.2 is down on it.
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6f, 0.2f, 6f); c.Center = new Vector3(0f, -0.1f, 0f); });
        var spawner = beacon.GetComponentInChildren<CreateProjectile>()!;

        // Only 0.05 seconds pass after the first drop is due, so the ember is still within 0.1 of
        // the spout.
        World.RunSeconds(DecorationTemplates.EmberEvery + 0.05f);
        var ember = spawner.Instance!;
        Assert.True(ember.InPlay());
        float top = ember.Transform.Position.Y;
        Assert.InRange(top, DecorationTemplates.EmberSpoutHeight - 0.1f, DecorationTemplates.EmberSpoutHeight); // dropped from the tip
        var mover = ember.GetComponent<CharacterMover>()!;
        Assert.True(World.RunUntil(() => mover.IsGrounded, 120), "the ember never reached the ground");
        Assert.True(ember.Transform.Position.Y < 0.2f);

        // It glows out, and a new one drops after it.
        Assert.True(World.RunUntil(() => !ember.InPlay(), 240));
        Assert.True(World.RunUntil(() => spawner.Created == 2, 120));
        // The run stops in the frame that made the second ember, before it can fall far.
        Assert.InRange(spawner.Instance!.Transform.Position.Y, DecorationTemplates.EmberSpoutHeight - 0.1f, DecorationTemplates.EmberSpoutHeight);
    }
}
