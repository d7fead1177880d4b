/*
 * Checks CharacterMover, which moves an object by an offset, stops it at solid colliders and
 * reports IsGrounded and HitSomething. Results are there as soon as Move returns, so most tests
 * need no frames. Falling is not part of the mover: the Faller component adds it by calling Move
 * in each update. Trigger events come from the physics step and need a collider and a body beside
 * the mover.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;

namespace Runeway.Engine.Tests.Physics;

public sealed class CharacterMoverTests : WorldTest
{
    /// <summary>Falls while not grounded, like a body without physics gravity.</summary>
    private sealed class Faller : Component
    {
        public float FallSpeed;
        protected internal override void Update()
        {
            var mover = GetComponent<CharacterMover>()!;
            // No move is made while grounded, so the mover has to keep the flag from its last
            // Move. The speed is reset so that a later fall starts from rest.
            if (mover.IsGrounded) { FallSpeed = 0f; return; }
            FallSpeed = Math.Clamp(FallSpeed + 9.81f * World.Time.DeltaTime, 0f, 20f);
            // Delta time comes in twice on purpose: once to turn gravity into speed, and here to
            // turn speed into distance.
            mover.Move(new Vector3(0, -FallSpeed * World.Time.DeltaTime, 0));
        }
    }

    private CharacterMover Character(Vector3 position)
    {
        var obj = World.CreateObject("hero");
        obj.Transform.Position = position;
        // The position is the middle of the character: with a height of 2 it stands at y = 1 on a
        // floor whose top is at 0.
        return obj.AddComponent<CharacterMover>(m => { m.Radius = 0.5f; m.Height = 2f; });
    }

    [Fact]
    public void A_falling_character_lands_on_the_floor_and_is_grounded()
    {
        World.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var mover = Character(new Vector3(0, 5, 0));
        mover.GameObject.AddComponent<Faller>();
        World.RunFrames(3);
        Assert.False(mover.IsGrounded);
        // Falling 4 units, from y = 5 to y = 1, takes about 0.9 s, so two seconds leave time to
        // land and settle.
        World.RunSeconds(2f);
        Assert.True(mover.IsGrounded);
        Assert.Equal(1f, mover.Transform.Position.Y, 0.01f);

        mover.Move(new Vector3(1, 0, 0)); // walking on flat ground stays grounded
        Assert.True(mover.IsGrounded);
        Assert.Equal(1f, mover.Transform.Position.X, 1e-3f);

        // Ends at x = 11, well past the floor's edge at x = 5, and the flag drops without a frame
        // being run.
        mover.Move(new Vector3(10, 0, 0)); // off the edge
        Assert.False(mover.IsGrounded);
    }

    [Fact]
    public void A_character_slides_along_a_wall_instead_of_passing_it()
    {
        var wall = World.Box("wall", new Vector3(0, 1, 2), new Vector3(10, 4, 0.05f));
        wall.Transform.Rotation = Rotations.Euler(0, 0, 0);
        var mover = Character(new Vector3(0, 1, 0));
        mover.Move(new Vector3(3, 0, 3));
        Assert.True(mover.HitSomething);
        // The wall's near face is at 2 - 0.025 = 1.975, and the radius of 0.5 keeps the centre at
        // 1.475. The sideways part of the move is kept in full, so x still reaches 3.
        Assert.Equal(2f - 0.025f - 0.5f, mover.Transform.Position.Z, 0.01f);
        Assert.Equal(3f, mover.Transform.Position.X, 0.05f);
        Assert.False(mover.IsGrounded);
    }

    [Fact]
    public void A_character_ignores_triggers_and_its_own_collider()
    {
        World.Box("zone", new Vector3(0, 1, 2), new Vector3(4, 4, 1), trigger: true);
        var mover = Character(new Vector3(0, 1, 0));
        // This sphere surrounds the mover's own starting point; if it counted as an obstacle, the
        // move would be blocked at once.
        mover.GameObject.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        mover.Move(new Vector3(0, 0, 4));
        Assert.False(mover.HitSomething);
        Assert.Equal(4f, mover.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void A_character_with_a_kinematic_body_fires_the_triggers_it_walks_through()
    {
        var zone = World.Box("zone", new Vector3(0, 1, 2), new Vector3(4, 4, 1), trigger: true);
        var mover = Character(new Vector3(0, 1, 0));
        mover.GameObject.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        mover.GameObject.Body(kinematic: true);
        // Twenty moves of 0.25 go from z = 0 to z = 5. The zone spans 1.5 to 2.5, so the sphere of
        // radius 0.5 enters it, is seen inside on several steps, and has left it once z is past 3.
        for (int i = 0; i < 20; i++)
        {
            mover.Move(new Vector3(0, 0, 0.25f));
            World.Step(0.1f);
        }
        Assert.Equal(["enter:hero", "exit:hero"], zone.Log());
    }
}
