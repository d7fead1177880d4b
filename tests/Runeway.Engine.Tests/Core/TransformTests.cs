/*
 * Checks the geometry of Transform and the Rotations helpers: axes, orbits, Euler angles, LookAt,
 * conversion between local and world, and changes of parent. Most tests build a small chain with
 * Make, perform one operation and compare the result with hand-worked values through Near. The
 * last tests read world placements first, then change something in the chain and read again, so
 * that a value kept from the earlier read would show up as wrong.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Tests.Core;

public sealed class TransformTests : WorldTest
{
    /// <summary>
    /// Compares by distance, since rotations leave rounding errors. A NaN in either vector fails
    /// too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Takes the first three elements. Rows hold vectors as arrays because attribute arguments such
    /// as those of InlineData cannot be a Vector3.
    /// </summary>
    private static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// The parent is set at creation and the placement afterwards, so position and euler are local
    /// to that parent.
    /// </summary>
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

    /// <summary>
    /// First row traced: the start lies (1, 0, 0) from the centre, a yaw of 90 turns that offset to
    /// (0, 0, -1), and adding the centre gives (1, 0, 0). The object itself turns as well, so its
    /// forward goes from +Z to +X.
    /// </summary>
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

    /// <summary>
    /// One rotation has several triples: 100, 0, 0 equals 80, 180, 180. The rows keep pitch within
    /// 0 to 90 or 270 to 360, so that the same triple can be expected back. At exactly 90 or 270,
    /// yaw and roll turn about the same line, which is why those rows have no roll.
    /// </summary>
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
        // The rotation is compared before the numbers, so a different but equivalent triple can be
        // told from a wrong rotation.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back} is not the rotation {x}, {y}, {z}");
        Near(new Vector3(x, y, z), back, 0.01f);
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void Euler_read_back_is_within_0_to_360()
    {
        // Negative angles come back with a full turn added: -10 reads as 350.
        var back = Rotations.ToEuler(Rotations.Euler(-10, -20, -30));
        Near(new Vector3(350, 340, 330), back, 0.01f);
    }

    /// <summary>
    /// Third row traced: (3, 4, 0) has length 5, so forward is (0.6, 0.8, 0). Taking the part along
    /// forward out of the hint leaves (-0.48, 0.36, 0), which at unit length is (-0.8, 0.6, 0).
    /// </summary>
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
        // The target is straight above, so the upward direction cannot serve to fix up. Only a
        // right angle between up and forward is required, not a particular up.
        t.LookAt(new Vector3(1, 9, 1));
        Near(Vector3.UnitY, t.Forward);
        Assert.True(MathF.Abs(Vector3.Dot(t.Up, t.Forward)) < 1e-4f);
        t.LookAt(t.Position); // no direction: unchanged
        Near(Vector3.UnitY, t.Forward);
    }

    /// <summary>
    /// Last row traced: scaling gives (2, 2, 2), the yaw turns that to (2, 2, -2), and adding (1,
    /// 2, 3) gives (3, 4, 1). Scale, then rotation, then translation is the order the numbers
    /// depend on.
    /// </summary>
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
        // The matrix takes row vectors, as System.Numerics does, and must agree with
        // TransformPoint.
        Near(V(world), Vector3.Transform(V(local), parent.LocalToWorldMatrix));

        // A child placed at that local point sits at the world point, through two levels.
        var child = Make("child", V(local), parent: parent);
        Near(V(world), child.Position);
        var grandchild = Make("grandchild", new Vector3(0, 0, 0.5f), parent: child);
        // The child is neither turned nor scaled itself, so the two local offsets can simply be
        // added before the parent converts them.
        Near(parent.TransformPoint(V(local) + new Vector3(0, 0, 0.5f)), grandchild.Position);
        // Setting the world position has to be undone through the parent's scale, yaw and offset
        // to be read back unchanged.
        child.Position = new Vector3(7, 7, 7);
        Near(new Vector3(7, 7, 7), child.Position);
    }

    /// <summary>
    /// With the world placement kept, the child stays (4, 0, 0) from the parent, which in the
    /// parent's yawed frame is (0, 0, 4). Otherwise (5, 0, 0) is taken as local: the yaw makes it
    /// (0, 0, -5), and the parent's position moves it to (1, 0, -5).
    /// </summary>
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
        // The local scale makes up for the parent's: 1/2, 1/4 and 1.
        Near(new Vector3(0.5f, 0.25f, 1), child.LocalScale);
    }

    [Fact]
    public void DetachChildren_moves_children_to_the_root_where_they_were()
    {
        var parent = Make("parent", new Vector3(0, 3, 0), new Vector3(0, 180, 0));
        var a = Make("a", new Vector3(1, 0, 0), parent: parent);
        var b = Make("b", new Vector3(0, 0, 2), parent: parent);
        // Read before detaching, as the expected values depend on the parent still being there.
        var (aWorld, bWorld) = (a.Position, b.Position);
        parent.DetachChildren();
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(a.Parent);
        Assert.Null(b.Parent);
        Near(aWorld, a.Position);
        Near(bWorld, b.Position);
        // The parent's half turn has passed into b's own rotation.
        Near(new Vector3(0, 0, -1), b.Forward);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = Make("a");
        var b = Make("b", parent: a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls left the existing link as it was.
        Assert.True(b.IsChildOf(a));
    }

    /// <summary>
    /// The object is yawed 90, so its own +Z is world +X. A roll about its own axis comes before
    /// the yaw, giving 0, 90, 90; a turn about world Z comes after it and swings forward from +X to
    /// +Y, which is a pitch of 270.
    /// </summary>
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
        // The child's local rotation has to cancel the parent's yaw of 90, and -90 reads back as
        // 270.
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 0.01f);
    }

    /// <summary>The world placement worked out from the local values up the chain, as a read from scratch does.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale, Matrix4x4 Matrix) FromScratch(Transform t)
    {
        // Uses only local values and Parent, so that no world value kept by a transform can enter
        // the expected result.
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        var matrix = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // Climbs from the nearest parent to the top; the order matters, because each step takes
        // the result into the next frame up.
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            position = Vector3.Transform(position * p.LocalScale, p.LocalRotation) + p.LocalPosition;
            rotation = Quaternion.Normalize(p.LocalRotation * rotation);
            scale *= p.LocalScale;
            // With row vectors the parent's matrix goes on the right. Unlike the scale product
            // above, the matrix also holds the skew that an uneven scale over a turned child
            // causes.
            matrix *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        }
        return (position, rotation, scale, matrix);
    }

    /// <summary>What can happen to a chain root - middle - leaf (with a spare node beside it) after the leaf's world placement was read.</summary>
    public static TheoryData<string> Changes => new()
    {
        "the root moves", "the root turns", "the root is scaled", "the middle moves", "the middle turns",
        "the leaf moves", "the leaf is placed in world space", "the leaf is moved under the spare",
        "the middle is moved under the spare", "the spare is moved above the root", "the leaf is let go to the top",
        "the middle is destroyed", "the root turns twice in a row", "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_placement_read_before_a_change_above_or_at_it_reads_anew_after_it(string change)
    {
        var root = Make("root", new Vector3(1f, 2f, 3f), new Vector3(0f, 30f, 0f));
        root.LocalScale = new Vector3(2f, 1f, 1f);
        var middle = Make("middle", new Vector3(0f, 1f, 0f), new Vector3(10f, 0f, 0f), root);
        var leaf = Make("leaf", new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 45f), middle);
        var spare = Make("spare", new Vector3(-4f, 0f, 1f), new Vector3(0f, -60f, 0f));
        // Read first, so that every node holds its worked-out values.
        foreach (var t in new[] { root, middle, leaf, spare }) _ = (t.Position, t.Rotation, t.LossyScale, t.LocalToWorldMatrix);
        // Taken after the first read, to compare with the version at the end.
        int version = leaf.WorldVersion;

        // "nothing" has no case on purpose: it is the control row that leaves the chain untouched.
        switch (change)
        {
            case "the root moves": root.LocalPosition += new Vector3(0f, 0f, 5f); break;
            case "the root turns": root.LocalRotation *= Rotations.Euler(new Vector3(0f, 0f, 20f)); break;
            case "the root is scaled": root.LocalScale = new Vector3(1f, 3f, 1f); break;
            case "the middle moves": middle.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case "the middle turns": middle.Rotate(Vector3.UnitY, 90f); break;
            case "the leaf moves": leaf.LocalPosition = Vector3.Zero; break;
            case "the leaf is placed in world space": leaf.SetPositionAndRotation(new Vector3(7f, 7f, 7f), Quaternion.Identity); break;
            // The local values stay and the world placement changes; with worldPositionStays true,
            // the leaf would stay where it was and the row would prove little.
            case "the leaf is moved under the spare": leaf.SetParent(spare, worldPositionStays: false); break;
            case "the middle is moved under the spare": middle.SetParent(spare, worldPositionStays: false); break;
            case "the spare is moved above the root": root.SetParent(spare, worldPositionStays: false); break;
            case "the leaf is let go to the top": leaf.SetParent(null, worldPositionStays: false); break;
            case "the middle is destroyed":
                // The leaf goes with it, and reads as it stands once cut loose.
                World.DestroyImmediate(middle.GameObject);
                break;
            case "the root turns twice in a row":
                root.Rotate(Vector3.UnitX, 15f);
                // This read brings the leaf up to date between the turns, so the second turn has
                // to be noticed in its own right.
                _ = leaf.Position;
                root.Rotate(Vector3.UnitX, 15f);
                break;
        }

        var expected = FromScratch(leaf);
        Near(expected.Position, leaf.Position);
        // The dot product is the cosine of half the angle between them, so the limit allows about
        // half a degree. It also asks for the same sign, though q and -q are the same rotation.
        Assert.True(Quaternion.Dot(expected.Rotation, leaf.Rotation) > 0.99999f, $"expected {expected.Rotation}, got {leaf.Rotation}");
        Near(expected.Scale, leaf.LossyScale);
        var m = leaf.LocalToWorldMatrix;
        Near(expected.Position, m.Translation);
        // The translation says nothing about the rotation and scale in the matrix; a point off the
        // origin brings those in.
        Near(Vector3.Transform(Vector3.One, expected.Matrix), Vector3.Transform(Vector3.One, m));
        // The version must move when the placement changed and must stand still when it was merely
        // read again.
        if (change == "nothing") Assert.Equal(version, leaf.WorldVersion);
        else Assert.NotEqual(version, leaf.WorldVersion);
    }

    [Fact]
    public void A_child_read_before_its_parent_moves_and_the_parent_read_first_afterwards_both_read_anew()
    {
        var parent = Make("parent", new Vector3(1f, 0f, 0f));
        var child = Make("child", new Vector3(0f, 0f, 1f), parent: parent);
        Near(new Vector3(1f, 0f, 1f), child.Position);
        parent.LocalPosition = new Vector3(5f, 0f, 0f);
        // Reading the parent first brings it up to date; the child must still notice that its own
        // value is old.
        Near(new Vector3(5f, 0f, 0f), parent.Position);
        Near(new Vector3(5f, 0f, 1f), child.Position);
        // A child added under a parent read long ago reads its own place from it.
        var late = Make("late", new Vector3(0f, 2f, 0f), parent: child);
        Near(new Vector3(5f, 2f, 1f), late.Position);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // Two levels up from late, the offset from the parent is (0, 2, 1); the yaw of 90 turns it
        // to (1, 2, 0).
        Near(new Vector3(5f, 0f, 0f) + new Vector3(1f, 2f, 0f), late.Position);
        Near(Vector3.UnitX, child.Forward);
    }
}
