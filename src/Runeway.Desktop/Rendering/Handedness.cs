using System.Numerics;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (+X right, +Y up, +Z forward) becomes
/// raylib's right-handed one: z is mirrored. Mirroring a point mirrors a rotation's axis as a
/// pseudo-vector, so rotations about X and Y turn the other way and rolls about Z stay. Mesh data
/// is mirrored the same way once at upload. The picture on screen is unchanged by the mirror, so a
/// face the engine winds clockwise (its front) still looks clockwise: each triangle's order is
/// reversed to make it raylib's counter-clockwise front face.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// An engine local-to-world matrix (System.Numerics row vectors) as raylib's model matrix for
    /// mirrored mesh data: F·M·F with F = diag(1, 1, -1, 1), transposed into raylib's layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>Mirrors engine mesh data in place into raylib's frame: z of positions and normals, triangle order reversed.</summary>
    public static void MirrorMesh(Span<Vector3> positions, Span<Vector3> normals, Span<int> indices)
    {
        for (int i = 0; i < positions.Length; i++) positions[i] = Point(positions[i]);
        for (int i = 0; i < normals.Length; i++) normals[i] = Direction(normals[i]);
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }
}
