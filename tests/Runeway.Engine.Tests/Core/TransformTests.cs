using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Tests.Core;

public sealed class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    private static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    private Transform Make(string name, Vector3 position = default, Vector3 euler = default, Transform? parent = null)
    {
        var t = World.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        return t;
    }

    public static TheoryData<float[], float[], float[], float[]> Orientations => new()
    {
        // euler (x, y, z), then forward, up, right in world space (left-handed, +Y up, +Z forward)
        { [0, 0, 0], [0, 0, 1], [0, 1, 0], [1, 0, 0] },
        { [0, 90, 0], [1, 0, 0], [0, 1, 0], [0, 0, -1] },   // yaw right
        { [90, 0, 0], [0, -1, 0], [0, 0, 1], [1, 0, 0] },   // pitch down
        { [0, 0, 90], [0, 0, 1], [-1, 0, 0], [0, 1, 0] },   // roll left
        { [0, 180, 0], [0, 0, -1], [0, 1, 0], [-1, 0, 0] },
        // roll first, then pitch, then yaw: roll 90 then yaw 90
        { [0, 90, 90], [1, 0, 0], [0, 0, 1], [0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Forward_up_and_right_follow_the_rotation(float[] euler, float[] forward, float[] up, float[] right)
    {
        var t = Make("a", euler: V(euler));
        Near(V(forward), t.Forward);
        Near(V(up), t.Up);
        Near(V(right), t.Right);
    }

    public static TheoryData<float[], float[], float, float[], float[]> Orbits => new()
    {
        // start position, axis, degrees, then expected position and forward (the centre is (1, 0, 1))
        { [2, 0, 1], [0, 1, 0], 90, [1, 0, 0], [1, 0, 0] },
        { [2, 0, 1], [0, 1, 0], -90, [1, 0, 2], [-1, 0, 0] },
        { [2, 0, 1], [0, 0, 1], 90, [1, 1, 1], [0, 0, 1] },
        { [1, 0, 3], [1, 0, 0], 90, [1, -2, 1], [0, -1, 0] },
        { [2, 0, 1], [0, 2, 0], 360, [2, 0, 1], [0, 0, 1] },  // the axis need not be unit length
    };

    [Theory]
    [MemberData(nameof(Orbits))]
    public void Rotating_about_a_point_moves_and_turns(float[] start, float[] axis, float degrees, float[] position, float[] forward)
    {
        var t = Make("a", V(start));
        t.RotateAround(new Vector3(1, 0, 1), V(axis), degrees);
        Near(V(position), t.Position);
        Near(V(forward), t.Forward);
    }

    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 45, 200, 300 }, { 300, 10, 170 }, { 80, 350, 5 },
        { 89.9f, 30, 10 }, { 270.1f, 120, 45 },   // close to straight down and straight up
        { 90, 45, 0 }, { 270, 10, 0 },            // straight down and up: yaw only
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_angles_and_quaternions_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back} is not the rotation {x}, {y}, {z}");
        Near(new Vector3(x, y, z), back, 0.01f);
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void Euler_read_back_is_within_0_to_360()
    {
        var back = Rotations.ToEuler(Rotations.Euler(-10, -20, -30));
        Near(new Vector3(350, 340, 330), back, 0.01f);
    }

    public static TheoryData<float[], float[], float[], float[]> Looks => new()
    {
        // target from the origin, up hint, then expected forward and up
        { [0, 0, 5], [0, 1, 0], [0, 0, 1], [0, 1, 0] },
        { [5, 0, 0], [0, 1, 0], [1, 0, 0], [0, 1, 0] },
        { [3, 4, 0], [0, 1, 0], [0.6f, 0.8f, 0], [-0.8f, 0.6f, 0] },
        { [0, 0, 5], [1, 0, 0], [0, 0, 1], [1, 0, 0] },     // up leans to the hint
        { [0, 0, 5], [1, 1, 0], [0, 0, 1], [0.70710677f, 0.70710677f, 0] },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookAt_points_forward_at_the_target_with_up_toward_the_hint(float[] target, float[] upHint, float[] forward, float[] up)
    {
        var t = Make("a");
        t.LookAt(V(target), V(upHint));
        Near(V(forward), t.Forward);
        Near(V(up), t.Up);
        Near(Vector3.Cross(t.Up, t.Forward), t.Right); // left-handed: right = up x forward
    }

    [Fact]
    public void LookAt_straight_along_the_up_hint_still_faces_the_target()
    {
        var t = Make("a", new Vector3(1, 1, 1));
        t.LookAt(new Vector3(1, 9, 1));
        Near(Vector3.UnitY, t.Forward);
        Assert.True(MathF.Abs(Vector3.Dot(t.Up, t.Forward)) < 1e-4f);
        t.LookAt(t.Position); // no direction: unchanged
        Near(Vector3.UnitY, t.Forward);
    }

    public static TheoryData<float[], float[]> LocalPoints => new()
    {
        // local point under a parent at (1, 2, 3), yawed 90 degrees, scaled 2; then its world point
        { [0, 0, 0], [1, 2, 3] },
        { [1, 0, 0], [1, 2, 1] },
        { [0, 0, 1], [3, 2, 3] },
        { [0, 1, 0], [1, 4, 3] },
        { [1, 1, 1], [3, 4, 1] },
    };

    [Theory]
    [MemberData(nameof(LocalPoints))]
    public void Points_convert_between_local_and_world(float[] local, float[] world)
    {
        var parent = Make("parent", new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        Near(V(world), parent.TransformPoint(V(local)));
        Near(V(local), parent.InverseTransformPoint(V(world)));
        Near(V(world), Vector3.Transform(V(local), parent.LocalToWorldMatrix));

        // A child placed at that local point sits at the world point, through two levels.
        var child = Make("child", V(local), parent: parent);
        Near(V(world), child.Position);
        var grandchild = Make("grandchild", new Vector3(0, 0, 0.5f), parent: child);
        Near(parent.TransformPoint(V(local) + new Vector3(0, 0, 0.5f)), grandchild.Position);
        child.Position = new Vector3(7, 7, 7);
        Near(new Vector3(7, 7, 7), child.Position);
    }

    [Theory]
    [InlineData(true, new float[] { 5, 0, 0 }, new float[] { 0, 0, 4 }, 0f)]
    [InlineData(false, new float[] { 1, 0, -5 }, new float[] { 5, 0, 0 }, 90f)]
    public void SetParent_keeps_either_the_world_or_the_local_placement(bool keepWorld, float[] world, float[] local, float yaw)
    {
        var parent = Make("parent", new Vector3(1, 0, 0), new Vector3(0, 90, 0));
        var child = Make("child", new Vector3(5, 0, 0));
        child.SetParent(parent, keepWorld);
        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        Near(V(world), child.Position);
        Near(V(local), child.LocalPosition);
        Near(new Vector3(0, yaw, 0), child.EulerAngles, 0.01f);
    }

    [Fact]
    public void SetParent_keeping_world_placement_keeps_the_world_scale()
    {
        var parent = Make("parent");
        parent.LocalScale = new Vector3(2, 4, 1);
        var child = Make("child");
        child.SetParent(parent, true);
        Near(Vector3.One, child.LossyScale);
        Near(new Vector3(0.5f, 0.25f, 1), child.LocalScale);
    }

    [Fact]
    public void DetachChildren_moves_children_to_the_root_where_they_were()
    {
        var parent = Make("parent", new Vector3(0, 3, 0), new Vector3(0, 180, 0));
        var a = Make("a", new Vector3(1, 0, 0), parent: parent);
        var b = Make("b", new Vector3(0, 0, 2), parent: parent);
        var (aWorld, bWorld) = (a.Position, b.Position);
        parent.DetachChildren();
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(a.Parent);
        Assert.Null(b.Parent);
        Near(aWorld, a.Position);
        Near(bWorld, b.Position);
        Near(new Vector3(0, 0, -1), b.Forward);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = Make("a");
        var b = Make("b", parent: a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.True(b.IsChildOf(a));
    }

    [Theory]
    [InlineData(Space.Self, new float[] { 1, 0, 0 }, new float[] { 0, 90, 90 })]
    [InlineData(Space.World, new float[] { 0, 0, 1 }, new float[] { 270, 90, 0 })]
    public void Translate_and_rotate_in_own_or_world_axes(Space space, float[] moved, float[] euler)
    {
        var t = Make("a", euler: new Vector3(0, 90, 0));
        t.Translate(new Vector3(0, 0, 1), space);
        Near(V(moved), t.Position);
        t.Rotate(new Vector3(0, 0, 90), space);
        var expected = Rotations.Euler(V(euler));
        Assert.True(Rotations.Angle(expected, t.Rotation) < 0.01f, $"got {t.EulerAngles}");
    }

    [Fact]
    public void World_rotation_combines_parent_then_child()
    {
        var parent = Make("parent", euler: new Vector3(0, 90, 0));
        var child = Make("child", euler: new Vector3(90, 0, 0), parent: parent);
        // The child pitches down in its parent's frame, which is turned right: it looks down.
        Near(new Vector3(0, -1, 0), child.Forward);
        Near(new Vector3(1, 0, 0), child.Up);
        child.Rotation = Quaternion.Identity;
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 0.01f);
    }
}
