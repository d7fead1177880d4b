/*
 * Checks what ray and sphere casts through World.Physics report: which collider is met, the point,
 * the outward normal and the distance. Each test builds a few shapes, mostly along +Z from the
 * origin, and casts at them without running a step. The queries must therefore read the colliders'
 * present state, which two of the tests probe by changing transforms, sizes and switches between
 * casts. Expected numbers follow from the shapes' sizes, so moving a shape means working them out
 * again.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;

namespace Runeway.Engine.Tests.Physics;

public sealed class QueryTests : WorldTest
{
    private static void AssertNear(Vector3 expected, Vector3 actual) => CollisionTests.AssertNear(expected, actual);

    [Fact]
    public void A_ray_hits_a_sphere_on_its_surface_with_the_outward_normal()
    {
        World.Ball("ball", new Vector3(0, 1, 5), 1f);
        Assert.True(World.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("ball", hit.GameObject.Name);
        AssertNear(new Vector3(0, 1, 4), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(4f, hit.Distance, 1e-4f);

        // Off-centre: the normal follows the surface.
        Assert.True(World.Physics.Raycast(new Vector3(0.6f, 1, 0), new Vector3(0, 0, 2), out hit));
        // At 0.6 off the axis a unit sphere's surface lies sqrt(1 - 0.36) = 0.8 before its centre,
        // so the hit is at z = 4.2. The direction has length 2 here, so the point must not depend
        // on the direction's length.
        AssertNear(new Vector3(0.6f, 1, 5 - 0.8f), hit.Point);
        AssertNear(new Vector3(0.6f, 0, -0.8f), hit.Normal);
    }

    /// <summary>
    /// The unit box is scaled by 2, so its half size is 1 around z = 5. Unturned, its near face is
    /// at 4; at 45 degrees an edge points at the ray from 5 - 1.414 = 3.586, and half a unit to the
    /// side the face has receded by the same half unit, to 4.086.
    /// </summary>
    public static TheoryData<float, float, float> RotatedBoxes => new()
    {
        // yaw of the box, expected hit z, x of the ray
        { 0f, 4f, 0f },
        { 45f, 5f - MathF.Sqrt(2f), 0f },
        { 45f, 5f - MathF.Sqrt(2f) + 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RotatedBoxes))]
    public void A_ray_hits_a_turned_box_on_its_face(float yaw, float hitZ, float rayX)
    {
        var box = World.Box("crate", new Vector3(0, 0, 5), new Vector3(1, 1, 1));
        box.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(World.Physics.Raycast(new Vector3(rayX, 0, 0), Vector3.UnitZ, out var hit));
        AssertNear(new Vector3(rayX, 0, hitZ), hit.Point);
        // The normal is the face's outward normal, turned with the box.
        var faces = new[] { -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX };
        // A ray at x = 0 meets the edge of the box turned by 45 degrees, where either adjoining
        // face is a fair answer, so a match with one candidate is enough. The dot product below
        // then rules out a face that is side-on or turned away from the ray.
        bool onFace = false;
        foreach (var f in faces) onFace |= Vector3.Distance(Vector3.Transform(f, box.Transform.Rotation), hit.Normal) < 1e-3f;
        Assert.True(onFace, $"normal {hit.Normal}");
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitZ) < 0f);
    }

    [Fact]
    public void A_ray_skips_triggers_unless_asked_and_sees_past_what_it_starts_in()
    {
        World.Box("zone", new Vector3(0, 0, 2), new Vector3(2, 2, 1), trigger: true);
        World.Box("wall", new Vector3(0, 0, 6), new Vector3(2, 2, 1));
        World.Ball("caster", Vector3.Zero, 0.5f);

        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Equal("zone", hit.GameObject.Name);
        // The wall's near face is at 6 - 0.5 = 5.5: a limit of 5 falls short, while one of exactly
        // 5.5 still counts as a hit.
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 5f));
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 5.5f));
        // A zero direction is answered with a miss rather than an exception.
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));

        var all = World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hitTriggers: true);
        // The order is asserted too, nearest first: the zone's face at 1.5, then the wall's at
        // 5.5. The caster around the origin is left out here as well.
        Assert.Equal(["zone", "wall"], all.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_switched_off_or_moved_collider_is_seen_where_it_is_now()
    {
        var wall = World.Box("wall", new Vector3(0, 0, 6), new Vector3(2, 2, 1));
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        wall.Transform.Position = new Vector3(0, 0, 3); // no physics step in between
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The wall's centre is now at 3 and its half depth is 0.5. An answer from the old place
        // would be 5.5.
        Assert.Equal(2.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void Changes_to_shape_settings_or_to_a_parent_are_seen_at_once()
    {
        var track = World.CreateObject("track");
        var wall = World.Box("wall", new Vector3(0, 0, 6), new Vector3(2, 2, 1));
        wall.Transform.SetParent(track.Transform);
        var box = wall.GetComponent<BoxCollider>()!;
        // A miss gives NaN, which matches none of the expected distances, so it fails the
        // assertion instead of passing for a number.
        float Distance() => World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.Distance : float.NaN;

        Assert.Equal(5.5f, Distance(), 1e-4f);
        // One change at a time, so a stale value shows at the step that caused it: depth 3 puts
        // the face at 6 - 1.5 = 4.5, the centre offset moves it to 5.5, and the parent's shift
        // brings it back to 4.5.
        box.Size = new Vector3(2, 2, 3);
        Assert.Equal(4.5f, Distance(), 1e-4f);
        box.Center = new Vector3(0, 0, 1);
        Assert.Equal(5.5f, Distance(), 1e-4f);
        track.Transform.Position = new Vector3(0, 0, -1);
        Assert.Equal(4.5f, Distance(), 1e-4f);
        track.Transform.LocalScale = new Vector3(1, 1, 2);
        // centre at z = -1 + (6 + 1) * 2 = 13, half depth 3
        Assert.Equal(10f, Distance(), 1e-4f);
    }

    [Fact]
    public void A_sphere_cast_reports_the_first_surface_it_touches()
    {
        World.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Assert.True(World.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        // Distance is how far the sphere's centre travels, 4.5 - 0.5 = 4, while Point lies on the
        // wall's face at 4.5.
        Assert.Equal(4f, hit.Distance, 1e-3f);
        AssertNear(new Vector3(0, 0, 4.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
    }
}
