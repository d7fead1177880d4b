/*
 * Checks how StaticBatches merges the meshes of a small track into batches that are drawn as one,
 * each carried by a root transform. Each test changes the scene, calls Frame to gather the active
 * renderers and update the batches, then looks at which batch holds a renderer and whether that
 * batch was kept or replaced. AssertDrawnOnceAndCurrent is the shared check: it compares the
 * batches and the renderers left alone with what was gathered, then compares merged vertices with
 * each member's own. It judges the last Frame, so a change to the scene needs another Frame before
 * it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Testing;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test and each theory case, so every one starts with its own
/// world and with batches that have seen no frame.
/// </summary>
public class StaticBatchesTests : IDisposable
{
    private static readonly Color Stone = new(0.3f, 0.3f, 0.4f);

    private readonly WorldTest _t = new();
    /// <summary>
    /// Not readonly, because the test of a frame's share replaces it with one of a tiny share
    /// before its first Frame.
    /// </summary>
    private StaticBatches _batches = new();
    private readonly List<MeshRenderer> _shown = new();
    /// <summary>
    /// Filled by Update with the renderers it did not merge. Frame clears only _shown, so Update
    /// has to empty this list itself: the glass left over from an earlier frame would count as
    /// drawn twice.
    /// </summary>
    private readonly List<MeshRenderer> _alone = new();
    private readonly Transform _part, _post, _spinning, _otherPart;
    private readonly MeshRenderer _floor, _wall, _pillar, _bladeA, _bladeB, _glass, _rug, _lamp;

    // A track under its builder: a part with a floor, a wall and a pillar on a post, two blades on a
    // spinning node, a see-through pane, an unlit rug of another colour and a glowing lamp; a second part beside it.
    public StaticBatchesTests()
    {
        var track = _t.World.CreateObject("Track").Transform;
        track.LocalPosition = new Vector3(0f, -1f, 0f);
        _part = Node("Part", track, new Vector3(0f, 0f, 20f), 15f, Vector3.One);
        _otherPart = Node("Other", track, new Vector3(0f, 0f, 40f), 0f, Vector3.One);
        _floor = Solid("Floor", _part, Mesh.Box, new Vector3(0f, -0.5f, 0f), 0f, new Vector3(4f, 0.2f, 10f));
        _wall = Solid("Wall", _part, Mesh.Box, new Vector3(2f, 1f, 0f), 30f, new Vector3(0.2f, 2f, 10f));
        // The uneven scale above a tilted pillar shears the pillar's world matrix, so positions
        // and normals are also tested where a plain rotation would not do.
        _post = Node("Post", _part, new Vector3(-1.5f, 0f, 3f), 40f, new Vector3(1f, 1.5f, 1f));
        _pillar = Solid("Pillar", _post, Mesh.Cylinder, new Vector3(0f, 1f, 0f), -20f, new Vector3(0.5f, 2f, 0.25f));
        _spinning = Node("Spinning", _part, new Vector3(0f, 2f, 5f), 0f, Vector3.One);
        _bladeA = Solid("BladeA", _spinning, Mesh.Box, new Vector3(1f, 0f, 0f), 0f, new Vector3(2f, 0.1f, 0.1f));
        _bladeB = Solid("BladeB", _spinning, Mesh.Torus(0.2f, 180f, 8), new Vector3(-1f, 0f, 0f), 60f, new Vector3(1f, 2f, 1f));
        // Half see-through: the one renderer here that is expected to stay out of every batch.
        _glass = Solid("Glass", _part, Mesh.Quad, new Vector3(0f, 1f, 4f), 0f, Vector3.One, Stone.WithAlpha(0.5f));
        _rug = Solid("Rug", _part, Mesh.Plane, new Vector3(0f, -0.3f, 0f), 0f, Vector3.One, new Color(0.6f, 0.1f, 0.1f));
        _lamp = Solid("Lamp", _part, Mesh.Sphere, new Vector3(1f, 2f, 0f), 0f, Vector3.One);
        _lamp.Material.Emission = new Color(0.5f, 0.5f, 0.2f);
        _rug.Material.Unlit = true;
        // These two are kept in no field. A test reaches the floor as the first child of
        // _otherPart, so it has to be created before the wall.
        Solid("OtherFloor", _otherPart, Mesh.Box, Vector3.Zero, 0f, new Vector3(4f, 0.2f, 10f));
        Solid("OtherWall", _otherPart, Mesh.Box, new Vector3(2f, 1f, 0f), 0f, new Vector3(0.2f, 2f, 10f));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The turn is in degrees for the yaw, while pitch and roll take 0.01 and 0.02 of it as
    /// radians. A turn of 30 gives 30° of yaw, 0.3 rad of pitch and 0.6 rad of roll, so one number
    /// tilts the node about all three axes; 0 leaves it unturned.
    /// </summary>
    private Transform Node(string name, Transform parent, Vector3 position, float turn, Vector3 scale)
    {
        var t = _t.World.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 180f, turn * 0.01f, turn * 0.02f);
        t.LocalScale = scale;
        return t;
    }

    private MeshRenderer Solid(string name, Transform parent, Mesh mesh, Vector3 position, float turn, Vector3 scale, Color? color = null)
    {
        var r = Node(name, parent, position, turn, scale).GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Each renderer its own material, as templates make them: equal looks still merge.
        r.Material = new Material(color ?? Stone);
        return r;
    }

    /// <summary>One frame as the scene renderer sees it: the active renderers, then the batches' update.</summary>
    private void Frame()
    {
        _shown.Clear();
        foreach (var obj in _t.World.Objects)
        {
            // Hidden and destroyed objects are simply missing from the list; the batches are not
            // told of them in any other way.
            if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components) if (c is MeshRenderer { IsActiveAndEnabled: true } m) _shown.Add(m);
        }
        _batches.Update(_shown, _alone);
    }

    /// <summary>
    /// Null when no batch holds the renderer, whether it is drawn alone or not shown at all.
    /// </summary>
    private MeshBatch? BatchOf(MeshRenderer r)
    {
        foreach (var b in _batches.Batches)
        {
            for (int i = 0; i < b.Count; i++) if (b.Member(i) == r) return b;
        }
        return null;
    }

    /// <summary>Every shown renderer is drawn exactly once (alone or merged), nothing hidden is drawn, and no batch is stale.</summary>
    private void AssertDrawnOnceAndCurrent()
    {
        var drawn = new List<MeshRenderer>(_alone);
        foreach (var b in _batches.Batches) for (int i = 0; i < b.Count; i++) drawn.Add(b.Member(i));
        // Both lists are sorted, so the order of drawing does not matter, but a renderer both
        // alone and merged gives its name twice and fails. The renderers' names have to differ for
        // a failure to be readable.
        Assert.Equal(_shown.Select(r => r.Name).Order(), drawn.Select(r => r.Name).Order());
        foreach (var b in _batches.Batches) AssertMergedWhereMembersAre(b);
    }

    /// <summary>The merged triangles, carried by the root's world matrix, lie where each member's own would (normals too).</summary>
    private static void AssertMergedWhereMembersAre(MeshBatch b)
    {
        // A batch has coarser levels exactly when at least one member's mesh is round; otherwise
        // it has a single level. Each level there is gets the full comparison.
        Assert.Equal(b.Levels.Length > 1, Enumerable.Range(0, b.Count).Any(i => PrimitiveGeometry.IsRound(b.Member(i).Mesh)));
        for (int detail = 0; detail < b.Levels.Length; detail++) AssertMergedWhereMembersAre(b, detail);
    }

    private static void AssertMergedWhereMembersAre(MeshBatch b, int detail)
    {
        var g = b.Levels[detail].Merged!;
        var root = b.Root.LocalToWorldMatrix;
        Matrix4x4.Invert(root, out var rootInverse);
        // Runs on across the members, since the merged vertices lie member after member in the
        // order of Member(i). After a first member of 24 vertices, the second one's vertex 0 is
        // merged vertex 24.
        int at = 0;
        for (int i = 0; i < b.Count; i++)
        {
            var m = b.Member(i);
            var own = PrimitiveGeometry.Build(m.Mesh, detail);
            var world = m.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(world, out var worldInverse);
            for (int v = 0; v < own.Positions.Count; v++, at++)
            {
                var expected = Vector3.Transform(own.Positions[v], world);
                var actual = Vector3.Transform(g.Positions[at], root);
                Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{m.Name} vertex {v}: {actual}, not {expected}");
                // Normals go through the inverse transpose, because under uneven scale the plain
                // matrix would tip them off the surface. The merged normal takes the root's matrix
                // and the member's own takes its world matrix; a dot product above 0.9999 allows
                // them to be about 0.8° apart.
                var n = Vector3.Normalize(Vector3.TransformNormal(own.Normals[v], Matrix4x4.Transpose(worldInverse)));
                var mn = Vector3.Normalize(Vector3.TransformNormal(g.Normals[at], Matrix4x4.Transpose(rootInverse)));
                Assert.True(Vector3.Dot(n, mn) > 0.9999f, $"{m.Name} normal {v}: {mn}, not {n}");
                Assert.Equal(m.Material.Color.ToRaylib(), b.Levels[detail].VertexColors![at]);
                // Emission is in the first three numbers and the unlit flag in the last: the
                // lamp's vertices begin with 0.5, 0.5, 0.2 and the rug's end with 1. Holding this
                // per vertex is what lets different looks share one batch.
                Assert.Equal(new Vector4(m.Material.Emission.R, m.Material.Emission.G, m.Material.Emission.B, m.Material.Unlit ? 1f : 0f), b.Levels[detail].VertexGlows![at]);
            }
        }
        // No vertices may be left over, such as those of a member that has gone.
        Assert.Equal(at, g.Positions.Count);
    }

    [Fact]
    public void AStillPartMergesAcrossColoursAndGlowButNotSeeThrough()
    {
        Frame();
        AssertDrawnOnceAndCurrent();
        var part = BatchOf(_floor)!;
        Assert.Same(_part, part.Root);
        Assert.Same(part, BatchOf(_wall));
        Assert.Same(part, BatchOf(_pillar));
        // The spinning node has not turned yet, so its blades count as still and belong to the
        // part's batch.
        Assert.Same(part, BatchOf(_bladeA));
        Assert.Same(part, BatchOf(_rug));
        Assert.Same(part, BatchOf(_lamp));
        Assert.Contains(_glass, _alone);
        Assert.Equal(2, _batches.Batches.Count); // this part and the other one, never one across both
    }

    /// <summary>A scene beyond a frame's share of merging is merged over the next frames, drawn whole and once in each of them.</summary>
    [Fact]
    public void WhatAFrameCannotMergeIsDrawnAloneAndMergedInTheNext()
    {
        // One vertex is less than either part needs, yet a frame still merges one whole batch. The
        // two batches therefore take two frames, and the second part's renderers are drawn alone
        // in the first.
        _batches = new StaticBatches(verticesPerFrame: 1);
        Frame();
        AssertDrawnOnceAndCurrent();
        var first = Assert.Single(_batches.Batches);
        Assert.Contains(_alone, r => r.Transform.Parent == _otherPart);

        Frame();
        AssertDrawnOnceAndCurrent();
        Assert.Equal(2, _batches.Batches.Count);
        Assert.Contains(first, _batches.Batches);
        Assert.DoesNotContain(_alone, r => r.Transform.Parent == _otherPart);
        var part = BatchOf(_floor);
        var other = BatchOf(_otherPart.GetChild(0).GameObject.GetComponent<MeshRenderer>()!);

        // With nothing left to merge, a third frame has to keep both batches as the same objects.
        Frame();
        AssertDrawnOnceAndCurrent();
        Assert.Same(part, BatchOf(_floor));
        Assert.Same(other, BatchOf(_otherPart.GetChild(0).GameObject.GetComponent<MeshRenderer>()!));
    }

    /// <summary>
    /// Each name needs its case in the switch below. One without a case would change nothing, and
    /// the test would fail because the old batch is still there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved", "turned", "scaled", "hidden", "parent hidden", "disabled", "destroyed",
        "recoloured", "lit differently", "material swapped", "mesh swapped", "reparented", "parent moved",
    };

    /// <summary>A changed member leaves its batch; the rest are merged again at once, and nothing is drawn stale or twice.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedMemberLeavesItsBatch(string change)
    {
        Frame();
        // The wall and the floor are never changed themselves, so they show what becomes of the
        // rest of the batch.
        var before = BatchOf(_wall)!;
        switch (change)
        {
            case "moved": _pillar.Transform.LocalPosition += new Vector3(0.5f, 0f, 0f); break;
            case "turned": _pillar.Transform.Rotate(Vector3.UnitY, 10f); break;
            case "scaled": _pillar.Transform.LocalScale *= 1.1f; break;
            case "hidden": _pillar.GameObject.SetActive(false); break;
            case "parent hidden": _post.GameObject.SetActive(false); break;
            case "disabled": _pillar.Enabled = false; break;
            case "destroyed": _t.World.DestroyImmediate(_pillar.GameObject); break;
            case "recoloured": _pillar.Material.Color = new Color(1f, 0f, 0f); break;
            case "lit differently": _pillar.Material.Emission = new Color(0.2f, 0.2f, 0f); break;
            // The new material has the same colour, but swapping the instance alone counts as a
            // change and takes the pillar out.
            case "material swapped": _pillar.Material = new Material(Stone); break;
            case "mesh swapped": _pillar.Mesh = Mesh.Sphere; break;
            case "reparented": _pillar.Transform.SetParent(_otherPart); break;
            // The pillar's own local position stays as it was; what changes is where it lies
            // relative to the batch root.
            case "parent moved": _post.LocalPosition += new Vector3(0f, 0f, 1f); break;
        }
        Frame();
        AssertDrawnOnceAndCurrent();
        Assert.DoesNotContain(_batches.Batches, b => ReferenceEquals(b, before));
        var after = BatchOf(_wall)!;
        Assert.Same(after, BatchOf(_floor));
        Assert.NotSame(after, BatchOf(_pillar));
        // In the four cases where the pillar is hidden, disabled or destroyed it must be in
        // neither place; in the other nine it must be in one. Either place will do, since a
        // reparented pillar may join the other part.
        Assert.Equal(_pillar.IsAlive && _pillar.IsActiveAndEnabled, _alone.Contains(_pillar) || BatchOf(_pillar) is not null);

        // Still right a frame later, with nothing more changed: the new batch is kept.
        Frame();
        AssertDrawnOnceAndCurrent();
        Assert.Same(after, BatchOf(_wall));
    }

    /// <summary>The batch root moving and turning (a part carried along or rotating as a whole) keeps the batch.</summary>
    [Fact]
    public void TheRootMovingKeepsItsBatch()
    {
        Frame();
        var batch = BatchOf(_wall)!;
        // The merged vertices are held relative to the root, so moving it changes only the matrix
        // that carries them. After 140° of turning and 6 units of travel, the same batch must
        // still lie where its members are.
        for (int i = 0; i < 20; i++)
        {
            _part.Rotate(Vector3.UnitZ, 7f);
            _part.GameObject.Transform.Parent!.LocalPosition += new Vector3(0f, 0f, -0.3f);
            Frame();
            Assert.Same(batch, BatchOf(_wall));
        }
        AssertDrawnOnceAndCurrent();
    }

    /// <summary>A node spinning inside a part becomes the root of what sits on it; from then on nothing is rebuilt.</summary>
    [Fact]
    public void ASpinningNodeGetsItsOwnBatch()
    {
        Frame();
        // Turning after the first Frame moves the blades relative to the part, which splits the
        // batch made there.
        _spinning.Rotate(Vector3.UnitZ, 5f);
        Frame();
        AssertDrawnOnceAndCurrent();
        var spun = BatchOf(_bladeA)!;
        Assert.Same(_spinning, spun.Root);
        Assert.Same(spun, BatchOf(_bladeB));
        // Fetched after the split, because the part's first batch still held the blades and was
        // replaced.
        var part = BatchOf(_wall)!;
        Assert.Same(_part, part.Root);
        for (int i = 0; i < 30; i++)
        {
            _spinning.Rotate(Vector3.UnitZ, 5f);
            _part.Rotate(Vector3.UnitZ, -2f);
            Frame();
            Assert.Same(spun, BatchOf(_bladeA));
            Assert.Same(part, BatchOf(_wall));
        }
        AssertDrawnOnceAndCurrent();
    }

    [Fact]
    public void CheckingBatchesEveryFrameAllocatesNothing()
    {
        // Warm-up: the split caused by the spinning node and the merging after it happen here,
        // outside the measurement. The last Frame also leaves _shown filled.
        for (int i = 0; i < 3; i++)
        {
            _spinning.Rotate(Vector3.UnitZ, 5f);
            Frame();
        }
        FrameAllocations.Measure(60, () =>
        {
            _spinning.Rotate(Vector3.UnitZ, 5f);
            _part.Rotate(Vector3.UnitZ, 1f);
            // Update is called directly, so gathering the renderers is not measured. The list from
            // the warm-up still holds, as the measured step only turns nodes and neither adds nor
            // hides anything.
            _batches.Update(_shown, _alone);
        }).AssertNone();
    }
}
