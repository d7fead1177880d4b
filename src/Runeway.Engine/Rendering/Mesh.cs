using System.Numerics;

namespace Runeway.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Torus, Plane, Quad, Custom }

/// <summary>
/// Geometry a mesh renderer draws. Primitive meshes are described by their shape and unit size
/// (the object's scale sizes them) and built once by the host; custom meshes carry their vertices.
/// Primitives are centred on the origin: box and sphere 1 unit across, cylinder/capsule/cone 1 across
/// and 1 high along +Y (the capsule's round ends take a quarter of the height each, so a scale of
/// (1, 2, 1) gives the usual capsule), plane 1 × 1 on the XZ plane facing +Y, quad 1 × 1 on the XY plane facing -Z.
/// The torus lies in the XY plane around +Z (the track's axis) with <see cref="TorusMinorRadius"/>
/// relative to a major radius of 0.5, spanning <see cref="ArcDegrees"/> from +X towards +Y.
/// </summary>
public sealed class Mesh
{
    private Mesh(PrimitiveShape shape) => Shape = shape;

    public PrimitiveShape Shape { get; }
    public float TorusMinorRadius { get; private init; } = 0.1f;
    public float ArcDegrees { get; private init; } = 360f;
    public int Segments { get; private init; } = 12;

    /// <summary>Custom geometry: positions, normals and triangle indices (clockwise when seen from outside, left-handed).</summary>
    public Vector3[] Vertices { get; private init; } = [];
    public Vector3[] Normals { get; private init; } = [];
    public int[] Indices { get; private init; } = [];

    /// <summary>Changes each time custom geometry is replaced, so the host can rebuild its copy.</summary>
    public int Version { get; private set; }

    public static readonly Mesh Box = new(PrimitiveShape.Box);
    public static readonly Mesh Sphere = new(PrimitiveShape.Sphere);
    public static readonly Mesh Cylinder = new(PrimitiveShape.Cylinder);
    public static readonly Mesh Capsule = new(PrimitiveShape.Capsule);
    public static readonly Mesh Cone = new(PrimitiveShape.Cone);
    public static readonly Mesh Plane = new(PrimitiveShape.Plane);
    public static readonly Mesh Quad = new(PrimitiveShape.Quad);

    public static Mesh Torus(float minorRadius = 0.1f, float arcDegrees = 360f, int segments = 24) =>
        new(PrimitiveShape.Torus) { TorusMinorRadius = minorRadius, ArcDegrees = arcDegrees, Segments = segments };

    public static Mesh Custom(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("Every vertex needs a normal.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "Index outside the vertex list.");
        }
        return new Mesh(PrimitiveShape.Custom) { Vertices = vertices, Normals = normals, Indices = indices, Version = 1 };
    }
}
