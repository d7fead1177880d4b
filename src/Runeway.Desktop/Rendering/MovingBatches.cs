using System.Numerics;
using Raylib_cs;
using Runeway.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Small solid meshes that move on their own (an enemy's limbs and hands, each on a joint of its
/// own), carried into the world by the CPU every frame and drawn as one mesh, their colours and glows per vertex.
/// Under a software GL one draw costs about as much as carrying a few hundred vertices, and each of
/// these meshes has fewer. The buffers are made once and refilled, so a frame allocates nothing.
/// </summary>
internal sealed class MovingBatches : IDisposable
{
    /// <summary>A mesh with more corners than this is drawn on its own.</summary>
    public const int MaxMemberVertices = 300;

    private readonly List<MovingBatch> _batches = new();
    private readonly ShapeGeometries _shapes = new();

    /// <summary>Empties every batch for a new camera's frame.</summary>
    public void Clear()
    {
        foreach (var b in _batches) b.Clear();
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> at <paramref name="detail"/>, placed by <paramref name="world"/> (the engine's
    /// local-to-world matrix); false when it is too large or its batch is full (then it is drawn on its own).
    /// </summary>
    public bool TryAdd(Runeway.Engine.Rendering.Mesh mesh, int detail, in Matrix4x4 world, Runeway.Engine.Rendering.Material material)
    {
        _shapes.Of(mesh, detail, out var positions, out var normals, out var indices);
        if (positions.Length > MaxMemberVertices || indices.Length == 0 || normals.Length != positions.Length) return false;
        var color = material.Color.ToRaylib();
        var glow = new Vector4(material.Emission.Rgb(), material.Unlit ? 1f : 0f);
        foreach (var b in _batches) if (b.TryAdd(positions, normals, indices, world, color, glow)) return true;
        // Made when the ones there are full, then kept: the frames after allocate nothing.
        var batch = new MovingBatch();
        _batches.Add(batch);
        return batch.TryAdd(positions, normals, indices, world, color, glow);
    }

    /// <summary>The batches with something in them this frame, their buffers sent to the GPU.</summary>
    public List<MovingBatch> Batches => _batches;

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}

/// <summary>Moving meshes of a frame, in raylib's frame, in buffers refilled every frame.</summary>
internal sealed unsafe class MovingBatch : IDisposable
{
    private const int Capacity = 12288;
    private const int IndexCapacity = Capacity * 3;

    private RlMesh _mesh;
    private int _vertices, _indices;
    private bool _sent;

    public MovingBatch()
    {
        _mesh = new RlMesh
        {
            VertexCount = Capacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc(Capacity * 3 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(Capacity * 3 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(Capacity * 4),
            Tangents = (float*)Raylib.MemAlloc(Capacity * 4 * sizeof(float)), // the glow, as the lighting shader reads it
            Indices = (ushort*)Raylib.MemAlloc(IndexCapacity * sizeof(ushort)),
        };
        Raylib.UploadMesh(ref _mesh, true);
        UploadedMemory.Mesh(Bytes);
        UploadedMemory.MeshCpu(Bytes); // refilled here every frame, so kept
    }

    private const long Bytes = Capacity * (3 + 3 + 4) * sizeof(float) + Capacity * 4 + IndexCapacity * sizeof(ushort);

    public int TriangleCount => _indices / 3;

    public void Clear()
    {
        _vertices = _indices = 0;
        _sent = false;
    }

    public bool TryAdd(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, in Matrix4x4 world, Color color, Vector4 glow)
    {
        if (_vertices + positions.Length > Capacity || _indices + indices.Length > IndexCapacity) return false;
        // As the GPU would place them: the model matrix for corners, its inverse transposed for normals, then mirrored into raylib's frame.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = _vertices;
        float* p = _mesh.Vertices + start * 3, n = _mesh.Normals + start * 3;
        byte* c = _mesh.Colors + start * 4;
        float* g = _mesh.Tangents + start * 4;
        for (int i = 0; i < positions.Length; i++)
        {
            var v = Vector3.Transform(positions[i], world);
            var nn = Vector3.TransformNormal(normals[i], normalMatrix);
            float length = nn.Length();
            if (length > 0) nn /= length;
            p[0] = v.X; p[1] = v.Y; p[2] = -v.Z;
            n[0] = nn.X; n[1] = nn.Y; n[2] = -nn.Z;
            c[0] = color.R; c[1] = color.G; c[2] = color.B; c[3] = color.A;
            g[0] = glow.X; g[1] = glow.Y; g[2] = glow.Z; g[3] = glow.W;
            p += 3; n += 3; c += 4; g += 4;
        }
        // Mirroring keeps the picture, so each triangle is turned to stay a front face (as at upload).
        ushort* x = _mesh.Indices + _indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            x[i] = (ushort)(start + indices[i]);
            x[i + 1] = (ushort)(start + indices[i + 2]);
            x[i + 2] = (ushort)(start + indices[i + 1]);
        }
        _vertices += positions.Length;
        _indices += indices.Length - indices.Length % 3;
        _sent = false;
        return true;
    }

    /// <summary>Sends what was added since to the GPU; the mesh to draw (with no placement of its own), its index count in <see cref="TriangleCount"/>.</summary>
    public ref readonly RlMesh Send()
    {
        if (!_sent && _vertices > 0)
        {
            // Raylib's buffers: 0 corners, 2 normals, 3 colours, 4 tangents (the glow), 6 indices.
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
            Raylib.UpdateMeshBuffer(_mesh, 4, _mesh.Tangents, _vertices * 4 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * sizeof(ushort), 0);
            _sent = true;
        }
        _mesh.TriangleCount = _indices / 3; // what is drawn; the buffers keep their size
        return ref _mesh;
    }

    public void Dispose()
    {
        UploadedMemory.Mesh(-Bytes, -1);
        UploadedMemory.MeshCpu(-Bytes);
        Raylib.UnloadMesh(_mesh);
    }
}
