/*
 * Checks the step from the engine's left-handed coordinates to raylib's right-handed ones, where Z
 * changes sign, and the primitive meshes that go through it. The conversion tests mostly rest on
 * one idea: moving a point in the engine's frame and then converting it must give the same place
 * as converting it first and moving it with the converted rotation or matrix. The mesh tests build
 * shapes with PrimitiveGeometry and hold their triangles against their normals, sizes and triangle
 * counts. None of them asks for a display.
 */
using System.Numerics;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Tests.Rendering;

public class HandednessTests
{
    /// <summary>
    /// Rotations round in float, so results are compared by distance instead of for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ForwardBecomesMinusZAndRightStaysRight()
    {
        Assert.Equal(new Vector3(1, 2, -3), Handedness.Point(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 0, 0), Handedness.Direction(Vector3.UnitX));
    }

    /// <summary>
    /// The first three turn about a single axis, so a failure points to that axis; the last mixes
    /// all three, so the order in which they are combined counts as well.
    /// </summary>
    public static TheoryData<Vector3> Angles => new()
    {
        new Vector3(0, 90, 0),   // yaw: engine turns +Z towards +X
        new Vector3(30, 0, 0),   // pitch
        new Vector3(0, 0, 45),   // roll about the forward axis
        new Vector3(20, -130, 75),
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void ARotatedPointLandsWhereTheConvertedRotationPutsIt(Vector3 euler)
    {
        var q = Rotations.Euler(euler);
        // The three components differ in size and none is zero, so a swapped axis or a lost sign
        // shows in the result.
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        Near(Handedness.Point(Vector3.Transform(p, q)), Vector3.Transform(Handedness.Point(p), Handedness.Rotation(q)));
    }

    [Fact]
    public void YawOfNinetyDegreesTurnsForwardToTheRightInBothFrames()
    {
        // The test above compares the two frames only with each other, and would still pass if
        // both turned the wrong way. This one pins the actual direction.
        var q = Rotations.Euler(0, 90, 0);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        // In raylib forward is -Z; the turned forward must still point to +X (the viewer's right).
        Near(Vector3.UnitX, Vector3.Transform(-Vector3.UnitZ, Handedness.Rotation(q)));
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void TheModelMatrixPlacesMirroredVerticesWhereTheEngineDoes(Vector3 euler)
    {
        // With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
        // The scale differs by axis, so a wrong order moves the point.
        var world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler)) * Matrix4x4.CreateTranslation(3, -1, 7);
        var model = Handedness.ModelMatrix(world);
        var local = new Vector3(0.5f, 0.25f, -0.5f);
        // raylib multiplies column vectors: transpose back to System.Numerics' row vectors to apply it.
        var drawn = Vector3.Transform(Handedness.Point(local), Matrix4x4.Transpose(model));
        Near(Handedness.Point(Vector3.Transform(local, world)), drawn);
    }

    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Cylinder", "Capsule", "Cone", "Torus", "TorusArc", "Plane", "Quad" };

    /// <summary>
    /// Names without a case of their own are read from a public static field of Mesh, so a name
    /// added to Shapes must match such a field or get a case here.
    /// </summary>
    private static Mesh MeshOf(string name) => name switch
    {
        "Torus" => Mesh.Torus(0.2f),
        "TorusArc" => Mesh.Torus(0.1f, 120f, 10),
        _ => (Mesh)typeof(Mesh).GetField(name)!.GetValue(null)!,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPrimitiveFaceIsARaylibFrontFaceAfterMirroring(string shape)
    {
        var g = PrimitiveGeometry.Build(MeshOf(shape));
        var p = g.Positions.ToArray();
        var n = g.Normals.ToArray();
        var idx = g.Indices.ToArray();
        Assert.NotEmpty(idx);
        // Works in place on the copies made above. Flipping Z alone would turn each triangle
        // inside out, so the index order has to change along with the positions and normals.
        Handedness.MirrorMesh(p, n, idx);
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = p[idx[i]];
            // Right-handed: counter-clockwise seen from outside has the cross product along the normal.
            var face = Vector3.Cross(p[idx[i + 1]] - a, p[idx[i + 2]] - a);
            // The three corner normals are added because on a curved shape each leans a different
            // way, while their sum points outwards from the whole triangle. A triangle without
            // area gives 0 and fails too.
            Assert.True(Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("Box", 0.5f, 0.5f)]
    [InlineData("Sphere", 0.5f, 0.5f)]
    [InlineData("Cylinder", 0.5f, 0.5f)]
    [InlineData("Capsule", 0.5f, 0.5f)]
    [InlineData("Cone", 0.5f, 0.5f)]
    [InlineData("Plane", 0.5f, 0f)]
    public void PrimitivesHaveTheUnitSizeTheEngineDescribes(string shape, float halfWidth, float halfHeight)
    {
        // The unit shapes are centred on the origin and reach from -0.5 to 0.5; the plane is flat,
        // so its half height is 0. The 3 in the asserts is the number of decimals compared.
        var g = PrimitiveGeometry.Build(MeshOf(shape));
        Assert.Equal(halfWidth, g.Positions.Max(v => v.X), 3);
        Assert.Equal(-halfWidth, g.Positions.Min(v => v.X), 3);
        Assert.Equal(halfHeight, g.Positions.Max(v => v.Y), 3);
        Assert.Equal(-halfHeight, g.Positions.Min(v => v.Y), 3);
    }

    [Theory]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    [InlineData("Cone")]
    [InlineData("Torus")]
    [InlineData("TorusArc")]
    public void CoarserCopiesOfARoundShapeHaveFewerTrianglesFacingOutAndTheSameSize(string shape)
    {
        var mesh = MeshOf(shape);
        Assert.True(PrimitiveGeometry.IsRound(mesh));
        var fine = PrimitiveGeometry.Build(mesh);
        int before = fine.Indices.Count;
        for (int detail = 1; detail < PrimitiveGeometry.Details; detail++)
        {
            var g = PrimitiveGeometry.Build(mesh, detail);
            // At least one triangle must remain, and at least one must have gone since the level
            // before: after 300 indices, 297 is the most allowed.
            Assert.InRange(g.Indices.Count, 3, before - 3);
            // Counts are compared with the level just before, but sizes with the finest mesh, so
            // small losses cannot add up from level to level.
            before = g.Indices.Count;
            for (int i = 0; i < g.Indices.Count; i += 3)
            {
                var a = g.Positions[g.Indices[i]];
                // The engine's frame is left-handed: clockwise seen from outside has the cross product along the normal.
                var face = Vector3.Cross(g.Positions[g.Indices[i + 1]] - a, g.Positions[g.Indices[i + 2]] - a);
                var normals = g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]];
                Assert.True(Vector3.Dot(face, normals) > 0, $"{shape} at detail {detail}: triangle {i / 3} faces inwards");
            }
            // Round shapes keep their top, bottom and sides (a torus its outer edge at +X): the outline does not shrink.
            Assert.Equal(fine.Positions.Max(v => v.X), g.Positions.Max(v => v.X), 3);
            if (shape.StartsWith("Torus", StringComparison.Ordinal)) continue;
            Assert.Equal(fine.Positions.Max(v => v.Y), g.Positions.Max(v => v.Y), 3);
            Assert.Equal(fine.Positions.Min(v => v.Y), g.Positions.Min(v => v.Y), 3);
        }
    }

    [Fact]
    public void QuadFacesMinusZAndTorusArcStartsAtPlusX()
    {
        Assert.All(PrimitiveGeometry.Build(Mesh.Quad).Normals, nn => Assert.Equal(-Vector3.UnitZ, nn));
        var arc = PrimitiveGeometry.Build(Mesh.Torus(0.1f, 90f, 8));
        // A quarter from +X towards +Y: nothing at negative x or y beyond the tube's thickness.
        Assert.True(arc.Positions.Min(v => v.X) > -0.11f && arc.Positions.Min(v => v.Y) > -0.11f);
        // The arc must also reach past 0.59 on both axes, so one that stops short of the quarter
        // turn fails as well.
        Assert.True(arc.Positions.Max(v => v.X) > 0.59f && arc.Positions.Max(v => v.Y) > 0.59f);
    }
}
