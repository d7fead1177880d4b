using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using EngineColor = Runeway.Engine.Mathematics.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Mesh renderers that sit still under one moving ancestor (the root) and look the same, merged
/// into one mesh in the root's own frame and drawn with the root's world matrix. It stays valid
/// while every member is alive, shown, keeps its mesh and material, and no transform between a
/// member and the root has changed or been linked elsewhere (the root itself may move and turn).
/// Members may differ in colour, glow and lighting (carried per vertex).
/// </summary>
internal sealed class MeshBatch
{
    private readonly MeshRenderer[] _members;
    private readonly Material[] _materials;
    private readonly EngineColor[] _colors, _emissions;
    private readonly bool[] _unlit;
    private readonly Mesh[] _meshes;
    private readonly int[] _meshVersions;
    // Each member's chain of transforms up to (not including) the root, with their local versions.
    private readonly Transform[] _chain;
    private readonly int[] _chainVersions;
    private readonly int[] _chainStart;

    /// <param name="levels">The merged triangles at each level of detail, the finest first.</param>
    /// <param name="detailRadius">The radius, in the root's frame, of the largest round member (what coarser levels change).</param>
    public MeshBatch(Transform root, IReadOnlyList<MeshRenderer> members, Level[] levels, float detailRadius)
    {
        Root = root;
        Levels = levels;
        DetailRadius = detailRadius;
        var merged = levels[0].Merged!;
        _members = members.ToArray();
        _materials = new Material[_members.Length];
        _colors = new EngineColor[_members.Length];
        _emissions = new EngineColor[_members.Length];
        _unlit = new bool[_members.Length];
        _meshes = new Mesh[_members.Length];
        _meshVersions = new int[_members.Length];
        _chainStart = new int[_members.Length + 1];
        var chain = new List<Transform>();
        for (int i = 0; i < _members.Length; i++)
        {
            var m = _members[i];
            _materials[i] = m.Material;
            _colors[i] = m.Material.Color;
            _emissions[i] = m.Material.Emission;
            _unlit[i] = m.Material.Unlit;
            _meshes[i] = m.Mesh;
            _meshVersions[i] = m.Mesh.Version;
            _chainStart[i] = chain.Count;
            for (var t = m.Transform; t != root; t = t.Parent!) chain.Add(t);
        }
        _chainStart[_members.Length] = chain.Count;
        _chain = chain.ToArray();
        _chainVersions = new int[_chain.Length];
        for (int i = 0; i < _chain.Length; i++) _chainVersions[i] = _chain[i].Version;
        (Centre, Radius) = MeshCache.Bounds(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(merged.Positions));
    }

    public Transform Root { get; }

    /// <summary>One level of detail: the merged triangles, then their GPU copy.</summary>
    public sealed class Level
    {
        public Level(Geometry merged, List<Raylib_cs.Color> vertexColors, List<Vector4> vertexGlows)
        {
            Merged = merged;
            VertexColors = vertexColors;
            VertexGlows = vertexGlows;
        }

        /// <summary>The merged triangles in the root's frame (engine handedness), until uploaded.</summary>
        public Geometry? Merged { get; set; }

        /// <summary>Each merged vertex's colour (its member's), until uploaded.</summary>
        public List<Raylib_cs.Color>? VertexColors { get; set; }

        /// <summary>Each merged vertex's glow (its member's emission, and 1 in W when unlit), until uploaded.</summary>
        public List<Vector4>? VertexGlows { get; set; }

        /// <summary>The GPU copy, once uploaded by the renderer.</summary>
        public RlMesh Uploaded;
        public bool IsUploaded;
    }

    /// <summary>The finest first; one level only when no member is round.</summary>
    public Level[] Levels { get; }

    public float DetailRadius { get; }

    /// <summary>A sphere in the root's frame holding all the merged triangles.</summary>
    public Vector3 Centre { get; }
    public float Radius { get; }

    public int Count => _members.Length;
    public MeshRenderer Member(int index) => _members[index];

    public enum Fault { None, Gone, Looks, Moved }

    /// <summary>What, if anything, keeps member <paramref name="index"/> from being drawn as merged; <paramref name="moved"/> is the highest transform that changed.</summary>
    public Fault Check(int index, out Transform? moved)
    {
        moved = null;
        var m = _members[index];
        if (!m.IsAlive || !m.IsActiveAndEnabled || !m.GameObject.ActiveInHierarchy) return Fault.Gone;
        var material = m.Material;
        if (!ReferenceEquals(material, _materials[index]) || material.Color != _colors[index] || material.Emission != _emissions[index] || material.Unlit != _unlit[index]
            || !ReferenceEquals(m.Mesh, _meshes[index]) || m.Mesh.Version != _meshVersions[index])
        {
            return Fault.Looks;
        }
        int end = _chainStart[index + 1];
        for (int c = _chainStart[index]; c < end; c++)
        {
            var t = _chain[c];
            var above = c + 1 < end ? _chain[c + 1] : Root;
            if (t.Version != _chainVersions[c] || t.Parent != above) moved = t;
        }
        return moved is null ? Fault.None : Fault.Moved;
    }
}
