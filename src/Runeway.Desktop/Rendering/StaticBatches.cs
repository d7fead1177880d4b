using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Turns a scene's still, solid mesh renderers into merged batches, one per root, so a track part
/// costs a draw or two instead of dozens. A renderer's root is its nearest ancestor seen
/// to move, else the object just below the scene's top (a track part under its builder). Batches
/// are made the first frame their renderers are drawn (the frame a scene is built) and checked
/// every frame without allocating: one whose member moved, was hidden, destroyed, re-coloured or
/// linked elsewhere is dropped and made again from the members still fit, the mover drawn alone.
/// A frame merges about <see cref="VerticesPerFrame"/> vertices at most: a scene just built (and the
/// batches it drops over its first frames, as its spinning nodes are seen moving) is merged over a few
/// frames, its renderers drawn alone until then, instead of all in the frame that first shows it.
/// </summary>
internal sealed class StaticBatches
{
    private enum State { Batched, Alone }

    private const int FramesBetweenSweeps = 600;

    /// <summary>Vertices merged in one frame, about (the group that crosses it is still merged): about a millisecond of work.</summary>
    public const int VerticesPerFrame = 12_000;

    private readonly Dictionary<MeshRenderer, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> _moving = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _batches = new();
    private readonly List<MeshRenderer> _fresh = new();
    private readonly List<Transform?> _freshRoots = new();
    private readonly List<bool> _taken = new();
    private readonly List<MeshRenderer> _group = new();
    private readonly List<MeshRenderer> _sweep = new();
    private readonly ShapeGeometries _shapes = new();
    private readonly Action<MeshBatch> _dropped;
    private readonly int _verticesPerFrame;
    private int _frame;

    /// <param name="dropped">Called for a batch no longer drawn (to free its GPU copy).</param>
    /// <param name="verticesPerFrame">Vertices merged in one frame, about (<see cref="VerticesPerFrame"/>).</param>
    public StaticBatches(Action<MeshBatch>? dropped = null, int verticesPerFrame = VerticesPerFrame)
    {
        _dropped = dropped ?? (static _ => { });
        _verticesPerFrame = verticesPerFrame;
    }

    /// <summary>The batches to draw this frame, after <see cref="Update"/>.</summary>
    public List<MeshBatch> Batches => _batches;

    /// <summary>Transforms seen moving under a root: their children are merged under them instead.</summary>
    public int MovingCount => _moving.Count;

    /// <summary>
    /// Checks the batches against <paramref name="shown"/> (this frame's active mesh renderers),
    /// makes batches for renderers not seen before, and leaves in <paramref name="alone"/> those to draw one by one.
    /// </summary>
    public void Update(List<MeshRenderer> shown, List<MeshRenderer> alone)
    {
        alone.Clear();
        Check();
        _fresh.Clear();
        foreach (var r in shown)
        {
            if (_states.TryGetValue(r, out var state))
            {
                if (state == State.Alone) alone.Add(r);
            }
            else _fresh.Add(r);
        }
        if (_fresh.Count > 0) Build(alone);
        if (++_frame % FramesBetweenSweeps == 0) Sweep();
    }

    private void Check()
    {
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            bool fit = batch.Root.GameObject.IsAlive;
            for (int i = 0; fit && i < batch.Count; i++) fit = batch.Check(i, out _) == MeshBatch.Fault.None;
            if (fit) continue;
            // Members still fit are forgotten and merged again this frame; the others go their own way.
            for (int i = 0; i < batch.Count; i++)
            {
                var member = batch.Member(i);
                switch (batch.Check(i, out var moved))
                {
                    case MeshBatch.Fault.Looks:
                        _states[member] = State.Alone;
                        break;
                    case MeshBatch.Fault.Moved:
                        _moving.Add(moved!);
                        _states.Remove(member);
                        break;
                    default:
                        _states.Remove(member);
                        break;
                }
            }
            _batches.RemoveAt(b);
            _dropped(batch);
        }
    }

    private void Build(List<MeshRenderer> alone)
    {
        _freshRoots.Clear();
        _taken.Clear();
        foreach (var r in _fresh)
        {
            _freshRoots.Add(MergeRoot(r));
            _taken.Add(false);
        }
        int merged = 0;
        for (int i = 0; i < _fresh.Count; i++)
        {
            if (_taken[i]) continue;
            var first = _fresh[i];
            var root = _freshRoots[i];
            // Past the frame's share: drawn alone this frame, and still fresh in the next.
            if (root is not null && merged >= _verticesPerFrame)
            {
                alone.Add(first);
                continue;
            }
            _group.Clear();
            _group.Add(first);
            if (root is not null)
            {
                for (int j = i + 1; j < _fresh.Count; j++)
                {
                    if (_taken[j] || _freshRoots[j] != root) continue;
                    _taken[j] = true;
                    _group.Add(_fresh[j]);
                }
            }
            // One renderer alone gains nothing from a copy of its own.
            if (_group.Count < 2)
            {
                _states[first] = State.Alone;
                alone.Add(first);
                continue;
            }
            bool round = false;
            foreach (var member in _group) round |= PrimitiveGeometry.IsRound(member.Mesh);
            var levels = new MeshBatch.Level[round ? PrimitiveGeometry.Details : 1];
            float detailRadius = 0f;
            for (int d = 0; d < levels.Length; d++)
            {
                levels[d] = Merge(root!, _group, d, ref detailRadius);
                merged += levels[d].Merged!.Positions.Count;
            }
            var batch = new MeshBatch(root!, _group, levels, detailRadius);
            foreach (var member in _group) _states[member] = State.Batched;
            _batches.Add(batch);
        }
    }

    /// <summary>Solid, with triangles, not itself seen moving, under an ancestor, with no zero scale on the way to its root (it could not be undone).</summary>
    private Transform? MergeRoot(MeshRenderer r)
    {
        var t = r.Transform;
        if (r.Material.IsTransparent || _moving.Contains(t) || t.Parent is null) return null;
        if (r.Mesh.Shape == PrimitiveShape.Custom && r.Mesh.Indices.Length == 0) return null;
        var root = RootOf(t);
        for (var c = t; c != root; c = c.Parent!)
        {
            var s = c.LocalScale;
            if (s.X == 0 || s.Y == 0 || s.Z == 0) return null;
        }
        return root;
    }

    private bool IsRoot(Transform t) => _moving.Contains(t) || t.Parent is null || t.Parent.Parent is null;

    /// <summary>The nearest ancestor seen moving, else the one just below the top (or the top itself).</summary>
    private Transform RootOf(Transform t)
    {
        var a = t.Parent!;
        while (!IsRoot(a)) a = a.Parent!;
        return a;
    }

    /// <summary>The members' triangles at <paramref name="detail"/> carried into the root's frame by their local placements; <paramref name="detailRadius"/> grows to the largest round member's.</summary>
    private MeshBatch.Level Merge(Transform root, List<MeshRenderer> members, int detail, ref float detailRadius)
    {
        // Sized once: grown as it fills, the lists would make about as much garbage again.
        int vertices = 0, indexCount = 0;
        foreach (var r in members)
        {
            _shapes.Of(r.Mesh, detail, out var p, out _, out var i);
            vertices += p.Length;
            indexCount += i.Length;
        }
        var merged = new Geometry();
        merged.Positions.Capacity = vertices;
        merged.Normals.Capacity = vertices;
        merged.Indices.Capacity = indexCount;
        var colors = new List<Raylib_cs.Color>(vertices);
        var glows = new List<Vector4>(vertices);
        foreach (var r in members)
        {
            var toRoot = Matrix4x4.Identity;
            for (var t = r.Transform; t != root; t = t.Parent!)
            {
                toRoot *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            }
            Matrix4x4.Invert(toRoot, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            _shapes.Of(r.Mesh, detail, out var positions, out var normals, out var indices);
            int start = merged.Positions.Count;
            if (PrimitiveGeometry.IsRound(r.Mesh))
            {
                var (_, radius) = MeshCache.Bounds(positions);
                detailRadius = MathF.Max(detailRadius, ViewCone.Carry(toRoot, Vector3.Zero, radius).Radius);
            }
            var color = r.Material.Color.ToRaylib();
            var glow = new Vector4(r.Material.Emission.Rgb(), r.Material.Unlit ? 1f : 0f);
            for (int v = 0; v < positions.Length; v++)
            {
                merged.Positions.Add(Vector3.Transform(positions[v], toRoot));
                var n = Vector3.TransformNormal(normals[v], normalMatrix);
                merged.Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : n);
                colors.Add(color);
                glows.Add(glow);
            }
            foreach (int i in indices) merged.Indices.Add(start + i);
        }
        return new MeshBatch.Level(merged, colors, glows);
    }

    /// <summary>Forgets renderers destroyed since (a scene's reload leaves many).</summary>
    private void Sweep()
    {
        foreach (var r in _states.Keys) if (!r.IsAlive) _sweep.Add(r);
        foreach (var r in _sweep) _states.Remove(r);
        _sweep.Clear();
        _moving.RemoveWhere(static t => !t.GameObject.IsAlive);
    }

    /// <summary>Drops every batch (the renderer is going away).</summary>
    public void Clear()
    {
        foreach (var b in _batches) _dropped(b);
        _batches.Clear();
        _states.Clear();
        _moving.Clear();
    }
}
