/*
 * Checks how the physics step finds contacts, answers them and reports them. Boxes and balls come
 * from world helpers, and Log returns what an object heard: "hit" and "part" for the start and end
 * of a solid contact, "enter" and "exit" for a trigger, each with the other object's name. Tests
 * set a velocity, run frames, then compare the logs and the resting position, which follows from
 * half the box's thickness plus the ball's radius.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;

namespace Runeway.Engine.Tests.Physics;

public sealed class CollisionTests : WorldTest
{
    [Fact]
    public void A_falling_ball_lands_on_the_floor_and_both_hear_the_other()
    {
        var floor = World.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = World.Ball("ball", new Vector3(0, 2, 0), 0.5f);
        ball.Body(kinematic: false, gravity: true);

        World.RunSeconds(2f);

        Assert.Equal(["hit:floor"], ball.Log()); // one resting contact, not one per frame
        Assert.Equal(["hit:ball"], floor.Log());
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        var forBall = ball.GetComponent<ContactLog>()!.Collisions[0];
        var forFloor = floor.GetComponent<ContactLog>()!.Collisions[0];
        // Each side gets its own view of the contact: the collider is the other object's, and the
        // normal points towards the receiver, so up for the ball and down for the floor.
        Assert.Same(floor.GetComponent<BoxCollider>(), forBall.Collider);
        AssertNear(Vector3.UnitY, forBall.Normal);
        AssertNear(-Vector3.UnitY, forFloor.Normal);
        Assert.Equal(0f, forBall.Point.Y, 0.05f);
        // The ball falls 1.5 units before touching, which gives about 5.4 downwards. The value
        // must be taken before the contact stops the ball, or it would be near zero.
        Assert.True(forBall.RelativeVelocity.Y < -4f, $"relative velocity {forBall.RelativeVelocity}");
        Assert.Equal(-forBall.RelativeVelocity, forFloor.RelativeVelocity);

        var body = ball.GetComponent<Rigidbody>()!;
        // Without gravity the ball keeps its upward speed of 3 and leaves the floor for good,
        // which ends the contact on both sides.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 3, 0);
        World.RunFrames(10);
        Assert.Equal(["hit:floor", "part:floor"], ball.Log());
        Assert.Equal(["hit:ball", "part:ball"], floor.Log());
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 30f)]
    public void A_body_resting_on_a_floor_slides_freely_along_it(bool box, float yaw)
    {
        var floor = World.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var obj = box ? World.Box("crate", new Vector3(0, 1, 0), new Vector3(1, 1, 1)) : World.Ball("crate", new Vector3(0, 1, 0), 0.5f);
        obj.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        var body = obj.Body(kinematic: false, gravity: true);
        World.RunSeconds(1f);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 0.02f);

        // The contact may cancel only the motion into the floor: 2 units per second for one second
        // must give 2 units. The single log entry below shows that the contact isn't broken and
        // made again while sliding.
        body.Velocity = new Vector3(2, 0, 0);
        World.RunSeconds(1f);
        Assert.Equal(2f, obj.Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 0.02f);
        Assert.Equal(["hit:floor"], obj.Log());
    }

    [Theory]
    [InlineData(true, false)]   // kinematic against static: neither blocks nor reports
    [InlineData(false, true)]   // a body moved by velocity against static: stopped and reported
    public void Solid_pairs_collide_only_with_a_non_kinematic_body(bool kinematic, bool expected)
    {
        var wall = World.Box("wall", new Vector3(2, 0, 0), new Vector3(0.2f, 3, 3));
        var mover = World.Ball("mover", Vector3.Zero, 0.25f);
        var body = mover.Body(kinematic, velocity: new Vector3(3, 0, 0));
        for (int i = 0; i < 60; i++)
        {
            // Velocity doesn't carry a kinematic body, so the test moves it by hand, 0.05 per
            // frame and 3 units in all, straight through the wall.
            if (kinematic) mover.Transform.Position += body.Velocity / 60f;
            World.Step(1f / 60f);
        }
        Assert.Equal(expected ? ["hit:mover"] : [], wall.Log());
        // The wall's near face is at 2 - 0.1 = 1.9, and less the radius of 0.25 the ball rests at
        // 1.65.
        if (expected) Assert.InRange(mover.Transform.Position.X, 1.64f, 1.66f);
        else Assert.True(mover.Transform.Position.X > 2.5f);
    }

    [Fact]
    public void A_projectile_hitting_a_kinematic_player_is_reported_on_both_and_pushed_back()
    {
        var player = World.Box("player", Vector3.Zero, new Vector3(1, 2, 1));
        player.Body(kinematic: true);
        var shot = World.Ball("shot", new Vector3(0, 0, 5), 0.1f);
        shot.Body(kinematic: false, velocity: new Vector3(0, 0, -20));
        // The shot covers 2 units per frame, twice the player's depth of 1. It ends at 0.5 + 0.1 =
        // 0.6 in front of the centre, and the kinematic player takes none of the push.
        World.RunFrames(10, 0.1f);
        Assert.Equal(["hit:shot"], player.Log());
        Assert.Equal(["hit:player"], shot.Log());
        Assert.Equal(0.6f, shot.Transform.Position.Z, 0.01f);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void Two_bodies_meeting_head_on_share_the_push()
    {
        var a = World.Ball("a", new Vector3(-1, 0, 0), 0.5f);
        var b = World.Ball("b", new Vector3(1, 0, 0), 0.5f);
        var ra = a.Body(kinematic: false, velocity: new Vector3(2, 0, 0));
        var rb = b.Body(kinematic: false, velocity: new Vector3(-2, 0, 0));
        World.RunFrames(30);
        Assert.Equal(["hit:b"], a.Log());
        Assert.Equal(["hit:a"], b.Log());
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 1f - 0.02f);
        // Equal and opposite motion has to stay symmetrical, so the midpoint remains at 0; a push
        // given to one ball alone would shift it.
        Assert.Equal(0f, (a.Transform.Position.X + b.Transform.Position.X) / 2f, 0.02f);
        Assert.True(MathF.Abs(ra.Velocity.X) < 0.01f && MathF.Abs(rb.Velocity.X) < 0.01f);
    }

    [Theory]
    [InlineData(0.8f, 0f, 1.6f, 0f)]      // centre inside, near the +x face
    [InlineData(0f, -0.9f, 0f, -1.6f)]    // centre inside, near the -y face
    [InlineData(1.3f, 0f, 1.6f, 0f)]      // centre outside, overlapping the +x face
    public void A_body_started_inside_a_solid_is_pushed_out_through_the_nearest_face(float x, float y, float expectedX, float expectedY)
    {
        World.Box("block", Vector3.Zero, new Vector3(2, 2, 2));
        var ball = World.Ball("ball", new Vector3(x, y, 0), 0.6f);
        ball.Body(kinematic: false);
        // The ball has no velocity, so the overlap alone moves it, and one step is enough. The
        // block's half size of 1 plus the radius of 0.6 puts the centre at 1.6.
        World.Step(0.1f);
        AssertNear(new Vector3(expectedX, expectedY, 0), ball.Transform.Position);
        Assert.Equal(["hit:block"], ball.Log());
    }

    /// <summary>
    /// The step lengths run from 20 / 30 ≈ 0.67 to 120 / 5 = 24 units. Each is more than the 0.25
    /// of panel thickness and ball diameter together, so in every row the ball could skip the panel
    /// if only its end positions were tested. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<float, float, bool> FastShots => new()
    {
        // speed (units/s), frames per second, thin box is a trigger
        { 20f, 10f, false },
        { 20f, 10f, true },
        { 50f, 10f, false },
        { 50f, 10f, true },
        { 20f, 30f, false },
        { 120f, 5f, true },
    };

    [Theory]
    [MemberData(nameof(FastShots))]
    public void A_fast_small_sphere_never_passes_a_thin_box_unnoticed(float speed, float fps, bool trigger)
    {
        // Offset start so the sphere would land beyond the panel between two frames without a sweep.
        var panel = World.Box("panel", new Vector3(0, 0, 3.3f), new Vector3(2, 2, 0.05f), trigger);
        var shot = World.Ball("shot", new Vector3(0.3f, 0.2f, 0), 0.1f);
        shot.Body(kinematic: false, velocity: new Vector3(0, 0, speed));

        World.RunSeconds(1.5f, 1f / fps);

        if (trigger)
        {
            // Both events are due even when the ball crosses the whole trigger within one frame.
            Assert.Equal(["enter:shot", "exit:shot"], panel.Log());
            Assert.True(shot.Transform.Position.Z > 4f);
        }
        else
        {
            Assert.Equal(["hit:shot"], panel.Log());
            Assert.Equal(["hit:panel"], shot.Log());
            // The near face at 3.275 less the radius puts the centre at 3.175. The range is
            // uneven: the ball may stop up to 0.01 short, but may sink in by no more than 0.001.
            Assert.InRange(shot.Transform.Position.Z, 3.3f - 0.025f - 0.1f - 0.01f, 3.3f - 0.025f - 0.1f + 0.001f);
            AssertNear(-Vector3.UnitZ, shot.GetComponent<ContactLog>()!.Collisions[0].Normal);
        }
    }

    [Fact]
    public void A_fast_sphere_stops_at_a_thin_box_turned_at_an_angle()
    {
        var panel = World.Box("panel", new Vector3(0, 0, 3f), new Vector3(40, 3, 0.05f));
        panel.Transform.Rotation = Rotations.Euler(0, 30, 0);
        var shot = World.Ball("shot", Vector3.Zero, 0.1f);
        shot.Body(kinematic: false, velocity: new Vector3(0, 0, 20));
        World.RunSeconds(1f, 0.1f);
        Assert.Equal(["hit:panel"], shot.Log());
        var normal = Vector3.Transform(-Vector3.UnitZ, panel.Transform.Rotation);
        // Only the distance from the panel's middle plane is measured, so the ball is free to
        // slide along the slope. Half the thickness plus the radius gives 0.025 + 0.1 = 0.125.
        float distanceToPlane = Vector3.Dot(shot.Transform.Position - panel.Transform.Position, normal);
        Assert.InRange(distanceToPlane, 0.125f - 0.01f, 0.125f + 0.02f);
    }

    [Fact]
    public void A_collision_callback_may_destroy_the_projectile()
    {
        var wall = World.Box("wall", new Vector3(0, 0, 2), new Vector3(2, 2, 0.05f));
        var shot = World.Ball("shot", Vector3.Zero, 0.1f);
        shot.Body(kinematic: false, velocity: new Vector3(0, 0, 20));
        shot.AddComponent<DestroyOnHit>();
        World.RunFrames(5, 0.1f);
        Assert.False(shot.IsAlive);
        // The wall still hears both the hit and the parting, by name, although the shot is
        // destroyed during the callback, and no contact with the dead object may remain.
        Assert.Equal(["hit:shot", "part:shot"], wall.Log());
        Assert.Equal(0, World.Physics.ContactCount);
    }

    private sealed class DestroyOnHit : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => Destroy(GameObject);
    }

    /// <summary>
    /// Compares by distance because computed vectors carry rounding errors; a difference equal to
    /// the tolerance still passes.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
