using System.Numerics;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// What a perspective camera can see, in the engine's frame: a mesh whose bounding sphere lies
/// wholly outside is not sent to the GPU (the software renderer would shade its vertices and clip
/// its triangles only to throw them away).
/// </summary>
internal readonly struct ViewCone
{
    private readonly Vector3 _position, _forward, _right, _up;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    /// <param name="fovY">The vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public ViewCone(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fovY, float aspect, float near, float far)
    {
        _position = position;
        _forward = forward;
        _right = right;
        _up = up;
        _tanY = MathF.Tan(fovY * 0.5f * (MathF.PI / 180f));
        _tanX = _tanY * aspect;
        // A sphere touches a side plane when its centre is within radius / cos of the plane's angle of it, measured across.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _position;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        return x <= z * _tanX + radius * _secX && y <= z * _tanY + radius * _secY;
    }

    /// <summary>The world bounding sphere of a local one carried by a local-to-world matrix (row vectors).</summary>
    public static (Vector3 Centre, float Radius) Carry(in Matrix4x4 m, Vector3 centre, float radius)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return (Vector3.Transform(centre, m), radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }
}
