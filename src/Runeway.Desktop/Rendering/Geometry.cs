using System.Numerics;

namespace Runeway.Desktop.Rendering;

/// <summary>Triangles in the engine's frame: positions, normals and indices, clockwise seen from outside.</summary>
internal sealed class Geometry
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Indices { get; } = new();

    public int Add(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle turned so that it faces the way its vertex normals point.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var faceNormal = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        var vertexNormals = Normals[a] + Normals[b] + Normals[c];
        // In a left-handed frame a clockwise face has its numeric cross product pointing out of it.
        if (Vector3.Dot(faceNormal, vertexNormals) < 0) (b, c) = (c, b);
        if (faceNormal.LengthSquared() < 1e-14f) return;
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void QuadFace(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
