using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Core;

/// <summary>Small helpers for building template hierarchies out of primitive meshes.</summary>
internal static class Shapes
{
    /// <summary>The host builds each mesh once, so rings of one shape share theirs.</summary>
    private static readonly WorldLocal<Dictionary<(float, float, int), Mesh>> s_tori = new(() => new());

    public static Transform Node(Transform parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return obj.Transform;
    }

    public static MeshRenderer Solid(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var t = Node(parent, name, position, rotation);
        t.LocalScale = scale;
        return t.GameObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    /// <summary>A ring around the local Z axis with the given radius and tube thickness.</summary>
    public static MeshRenderer Ring(Transform parent, string name, float z, float radius, float tube, Material material, float arc = 360f, float startAngle = 0f, int segments = 24)
    {
        var mesh = Torus(tube / (2f * radius), arc, segments);
        return Solid(parent, name, mesh, new Vector3(0f, 0f, z), new Vector3(2f * radius), material, Rotations.AngleAxis(startAngle, Vector3.UnitZ));
    }

    /// <summary>A bar along local Z at a clock angle around the axis (degrees from +X towards +Y).</summary>
    public static MeshRenderer Rail(Transform parent, string name, float angle, float radius, float length, float thickness, Material material)
    {
        float a = angle * Rotations.Deg2Rad;
        return Solid(parent, name, Mesh.Box, new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f),
            new Vector3(thickness, thickness, length), material, Rotations.AngleAxis(angle, Vector3.UnitZ));
    }

    public static Mesh Torus(float minor, float arc, int segments)
    {
        var tori = s_tori.Value;
        var key = (MathF.Round(minor, 4), arc, segments);
        if (!tori.TryGetValue(key, out var mesh)) tori[key] = mesh = Mesh.Torus(key.Item1, arc, segments);
        return mesh;
    }

    /// <summary>Position and facing of a slot at a clock angle: its local up points at the track axis.</summary>
    public static (Vector3 Position, Quaternion Rotation) OnCircle(float angle, float radius)
    {
        float a = angle * Rotations.Deg2Rad;
        return (new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f), Rotations.AngleAxis(angle + 90f, Vector3.UnitZ));
    }
}
