using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Runeway.Engine.Rendering.Mesh;
using PrimitiveShape = Runeway.Engine.Rendering.PrimitiveShape;
using RlMesh = Raylib_cs.Mesh;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes: each primitive shape (and torus variant) is built and
/// uploaded once; a custom mesh is uploaded on first use and again when its version changes.
/// Custom meshes not drawn for a while are released (scene reloads make new ones).
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        public Vector3 Centre;
        public float Radius;
        public int LastUsedFrame;
    }

    private readonly Dictionary<EngineMesh, Entry> _byMesh = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(PrimitiveShape, float, float, int), Entry> _byShape = new();
    private readonly Dictionary<((PrimitiveShape, float, float, int), int), Entry> _coarse = new();
    private readonly List<EngineMesh> _stale = new();
    private int _frame;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeRelease != 0) return;
        foreach (var (mesh, entry) in _byMesh)
        {
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeRelease) _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            // Primitive shapes stay uploaded (shared by shape); only the link to the unused mesh goes.
            if (mesh.Shape == PrimitiveShape.Custom) Unload(_byMesh[mesh].Mesh);
            _byMesh.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>The uploaded mesh to draw for <paramref name="mesh"/>; false when it has no triangles.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh uploaded) => TryGet(mesh, out uploaded, out _, out _);

    /// <summary>The same, with a sphere in the mesh's own frame that holds all of it.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh uploaded, out Vector3 centre, out float radius)
    {
        if (!_byMesh.TryGetValue(mesh, out var entry)) entry = Create(mesh);
        else if (mesh.Shape == PrimitiveShape.Custom && entry.Version != mesh.Version)
        {
            Unload(entry.Mesh);
            entry.Mesh = Upload(mesh.Vertices, mesh.Normals, mesh.Indices);
            entry.Version = mesh.Version;
            (entry.Centre, entry.Radius) = Bounds(mesh.Vertices);
        }
        entry.LastUsedFrame = _frame;
        uploaded = entry.Mesh;
        centre = entry.Centre;
        radius = entry.Radius;
        return uploaded.VertexCount > 0;
    }

    /// <summary>
    /// A coarser copy of a round primitive shape for when it is small on screen (<paramref name="detail"/>
    /// 1 or more, see <see cref="PrimitiveGeometry.Details"/>); other meshes have one copy, that of <see cref="TryGet(EngineMesh, out RlMesh)"/>.
    /// </summary>
    public bool TryGet(EngineMesh mesh, int detail, out RlMesh uploaded)
    {
        if (detail <= 0 || !PrimitiveGeometry.IsRound(mesh)) return TryGet(mesh, out uploaded);
        var key = (ShapeKey(mesh), detail);
        if (!_coarse.TryGetValue(key, out var entry))
        {
            var g = PrimitiveGeometry.Build(mesh, detail);
            entry = new Entry { Mesh = Upload(CollectionsMarshal.AsSpan(g.Positions), CollectionsMarshal.AsSpan(g.Normals), CollectionsMarshal.AsSpan(g.Indices)) };
            _coarse[key] = entry;
        }
        uploaded = entry.Mesh;
        return uploaded.VertexCount > 0;
    }

    private Entry Create(EngineMesh mesh)
    {
        Entry entry;
        if (mesh.Shape == PrimitiveShape.Custom)
        {
            entry = new Entry { Mesh = Upload(mesh.Vertices, mesh.Normals, mesh.Indices), Version = mesh.Version };
            (entry.Centre, entry.Radius) = Bounds(mesh.Vertices);
        }
        else
        {
            // Torus variants are made anew by each call of Mesh.Torus: share the ones that look the same.
            var key = ShapeKey(mesh);
            if (!_byShape.TryGetValue(key, out entry!))
            {
                var g = PrimitiveGeometry.Build(mesh);
                entry = new Entry { Mesh = Upload(CollectionsMarshal.AsSpan(g.Positions), CollectionsMarshal.AsSpan(g.Normals), CollectionsMarshal.AsSpan(g.Indices)) };
                (entry.Centre, entry.Radius) = Bounds(CollectionsMarshal.AsSpan(g.Positions));
                _byShape[key] = entry;
            }
        }
        _byMesh[mesh] = entry;
        return entry;
    }

    /// <summary>Primitive meshes that look the same share one key.</summary>
    internal static (PrimitiveShape, float, float, int) ShapeKey(EngineMesh mesh) => mesh.Shape == PrimitiveShape.Torus
        ? (mesh.Shape, mesh.TorusMinorRadius, mesh.ArcDegrees, mesh.Segments)
        : (mesh.Shape, 0f, 0f, 0);

    /// <summary>A sphere round the middle of the points' box that holds them all.</summary>
    internal static (Vector3, float) Bounds(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in points) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        return (centre, MathF.Sqrt(r2));
    }

    /// <summary>Mirrors engine data into raylib's frame and uploads it; large meshes go unindexed (raylib indices are 16-bit).</summary>
    internal static RlMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices) =>
        Upload(positions, normals, indices, default);

    /// <summary>The same with a colour per vertex (none: the shader reads white), and a glow per vertex (emission, 1 for unlit; none: no glow of its own).</summary>
    internal static RlMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, ReadOnlySpan<Color> colors, ReadOnlySpan<Vector4> glows = default)
    {
        var p = positions.ToArray();
        var n = normals.ToArray();
        var idx = indices.ToArray();
        Handedness.MirrorMesh(p, n, idx);
        var mesh = new RlMesh();
        if (idx.Length == 0) return mesh;
        bool indexed = p.Length <= ushort.MaxValue;
        int vertexCount = indexed ? p.Length : idx.Length;
        mesh.VertexCount = vertexCount;
        mesh.TriangleCount = idx.Length / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        if (colors.Length > 0) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        // raylib's tangents, which the lighting shader reads as the glow.
        if (glows.Length > 0) mesh.Tangents = (float*)Raylib.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : idx[i];
            var v = p[src];
            var nn = n[src];
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = 0; mesh.TexCoords[i * 2 + 1] = 0;
            if (colors.Length > 0)
            {
                var c = colors[src];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
            if (glows.Length > 0)
            {
                var g = glows[src];
                mesh.Tangents[i * 4] = g.X; mesh.Tangents[i * 4 + 1] = g.Y; mesh.Tangents[i * 4 + 2] = g.Z; mesh.Tangents[i * 4 + 3] = g.W;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < idx.Length; i++) mesh.Indices[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        UploadedMemory.Mesh(MeshBytes(mesh));
        // Drawing reads the uploaded buffers: raylib's copy of the vertices goes. The indices stay (a quarter of the
        // bytes or less): raylib's DrawMesh tells an indexed mesh by them. UnloadMesh frees what is left.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.Tangents);
        mesh.Vertices = mesh.Normals = mesh.TexCoords = mesh.Tangents = null;
        mesh.Colors = null;
        UploadedMemory.MeshCpu(KeptBytes(mesh));
        return mesh;
    }

    // Where UploadMesh keeps the colour, tangent (glow) and index buffers' names among a mesh's buffers.
    private const int ColorBuffer = 3, TangentBuffer = 4, IndexBuffer = 6;

    /// <summary>Bytes of a mesh's vertex attributes and indices as uploaded (told by the buffers it has).</summary>
    private static long MeshBytes(in RlMesh mesh) =>
        (long)mesh.VertexCount * ((3 + 3 + 2) * sizeof(float) + (mesh.VboId[ColorBuffer] != 0 ? 4 : 0) + (mesh.VboId[TangentBuffer] != 0 ? 4 * sizeof(float) : 0))
        + (mesh.VboId[IndexBuffer] != 0 ? mesh.TriangleCount * 3L * sizeof(ushort) : 0);

    /// <summary>What raylib keeps of an uploaded mesh on the CPU: its indices.</summary>
    private static long KeptBytes(in RlMesh mesh) => mesh.Indices != null ? mesh.TriangleCount * 3L * sizeof(ushort) : 0;

    /// <summary>Frees an uploaded mesh: its GPU buffers and whatever raylib still holds of it.</summary>
    internal static void Unload(RlMesh mesh)
    {
        if (mesh.VboId != null)
        {
            UploadedMemory.Mesh(-MeshBytes(mesh), -1);
            UploadedMemory.MeshCpu(-KeptBytes(mesh));
        }
        Raylib.UnloadMesh(mesh);
    }

    public void Dispose()
    {
        var done = new HashSet<Entry>(ReferenceEqualityComparer.Instance);
        foreach (var e in _byMesh.Values) if (done.Add(e)) Unload(e.Mesh);
        foreach (var e in _byShape.Values) if (done.Add(e)) Unload(e.Mesh);
        foreach (var e in _coarse.Values) Unload(e.Mesh);
        _byMesh.Clear();
        _byShape.Clear();
        _coarse.Clear();
    }
}
