/*
 * Checks how a Rigidbody moves its object when nothing is in the way, and which values it refuses.
 * Each test gives an object a body, runs frames of a chosen length and compares position or
 * velocity with the result worked out by hand.
 */
using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Physics;

public sealed class BodyTests : WorldTest
{
    [Theory]
    [InlineData(true, false, -1.226f)]  // half a second of free fall: g t² / 2
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]        // kinematic bodies are left to code
    public void Gravity_pulls_only_bodies_that_use_it(bool useGravity, bool kinematic, float expectedY)
    {
        var ball = World.Ball("ball", Vector3.Zero, 0.1f);
        var body = ball.Body(kinematic, useGravity, velocity: new Vector3(1, 0, 0));
        // Steps of 1 ms keep the integration error well inside the tolerance. Half a second gives
        // a fall of 9.81 × 0.25 / 2 = 1.226 and a speed of 9.81 × 0.5 = 4.905.
        World.RunFrames(500, 0.001f);
        Assert.Equal(expectedY, ball.Transform.Position.Y, 0.01f);
        // A kinematic body isn't carried by its velocity: x stays at 0 although the velocity is 1.
        Assert.Equal(kinematic ? 0f : 0.5f, ball.Transform.Position.X, 0.001f);
        if (useGravity && !kinematic) Assert.Equal(-4.905f, body.Velocity.Y, 0.01f);
    }

    [Fact]
    public void A_body_without_colliders_still_moves()
    {
        var obj = World.CreateObject("spark");
        var body = obj.Body(kinematic: false, velocity: new Vector3(0, 0, 2));
        World.RunFrames(10, 0.1f);
        Assert.Equal(2f, obj.Transform.Position.Z, 1e-4f);
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
    }

    [Fact]
    public void A_broken_velocity_is_refused_with_the_object_named()
    {
        var body = World.Ball("shot", Vector3.Zero, 0.1f).Body(kinematic: false);
        var e = Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(float.NaN, 0, 0));
        Assert.Contains("shot", e.Message);
        Assert.Throws<ArgumentException>(() => World.Physics.Gravity = new Vector3(0, float.NegativeInfinity, 0));
        // The refused assignment must leave the earlier velocity in place.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void The_world_gravity_can_be_changed()
    {
        World.Physics.Gravity = new Vector3(0, 2, 0);
        var ball = World.Ball("ball", Vector3.Zero, 0.1f);
        var body = ball.Body(kinematic: false, gravity: true);
        World.RunFrames(10, 0.1f);
        // One second at 2 upwards gives 2, so the new value replaces the default gravity instead
        // of adding to it.
        Assert.Equal(2f, body.Velocity.Y, 1e-4f);
    }
}
