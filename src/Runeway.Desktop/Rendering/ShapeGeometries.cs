using System.Numerics;
using System.Runtime.InteropServices;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// The corners of a mesh for merging on the CPU: a custom mesh's own, a primitive's built once for each
/// shape and level of detail (round shapes only have levels) and kept.
/// </summary>
internal sealed class ShapeGeometries
{
    private readonly Dictionary<((PrimitiveShape, float, float, int), int), Geometry> _shapes = new();

    public void Of(Mesh mesh, int detail, out ReadOnlySpan<Vector3> positions, out ReadOnlySpan<Vector3> normals, out ReadOnlySpan<int> indices)
    {
        if (mesh.Shape == PrimitiveShape.Custom)
        {
            positions = mesh.Vertices;
            normals = mesh.Normals;
            indices = mesh.Indices;
            return;
        }
        var key = (MeshCache.ShapeKey(mesh), PrimitiveGeometry.IsRound(mesh) ? detail : 0);
        if (!_shapes.TryGetValue(key, out var g)) _shapes[key] = g = PrimitiveGeometry.Build(mesh, detail);
        positions = CollectionsMarshal.AsSpan(g.Positions);
        normals = CollectionsMarshal.AsSpan(g.Normals);
        indices = CollectionsMarshal.AsSpan(g.Indices);
    }
}
