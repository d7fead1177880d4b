using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +Z. Cameras draw in order of <see cref="Depth"/>,
/// the deepest last (on top). Screen points are in pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.08f, 0.07f, 0.14f);
    public bool ClearsBackground { get; set; } = true;

    public float Aspect => (float)World.Screen.Width / World.Screen.Height;

    /// <summary>
    /// Projects a world point: x, y in screen pixels, z the distance in front of the camera (negative
    /// behind). Like the drawing, the view uses only the camera's world position and rotation: a
    /// scaled camera or parent does not change what it sees.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcY = local.Y / (safeDepth * tanHalf);
        float ndcX = local.X / (safeDepth * tanHalf * Aspect);
        float w = World.Screen.Width, h = World.Screen.Height;
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, depth);
    }

    /// <summary>World-space ray through a screen pixel (origin at the camera).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float ndcX = screen.X / World.Screen.Width * 2f - 1f;
        float ndcY = screen.Y / World.Screen.Height * 2f - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>The active camera with the highest depth; null when there is none.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        foreach (var c in world.FindAll<Camera>())
        {
            if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }
}
