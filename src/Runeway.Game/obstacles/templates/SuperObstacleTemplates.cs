using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Obstacles;

/// <summary>
/// Stand-ins for the laser and the damage field: visible markers at the places the builder gives
/// them, without behaviour yet.
/// </summary>
internal static class SuperObstacleTemplates
{
    public const float LaserLength = 3f;

    /// <summary>An emitter on the right wall aiming its beam across the track (towards -X).</summary>
    public static void BuildLaser(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Housing", Mesh.Box, Vector3.Zero, new Vector3(0.5f, 0.55f, 0.8f), TrackLook.Metal());
        Shapes.Solid(t, "Lens", Mesh.Sphere, new Vector3(-0.28f, 0f, 0f), new Vector3(0.3f), TrackLook.MagentaGlow());
        Shapes.Solid(t, "Beam", Mesh.Box, new Vector3(-0.28f - LaserLength * 0.5f, 0f, 0f), new Vector3(LaserLength, 0.07f, 0.07f), TrackLook.Danger(0.55f));
    }

    /// <summary>A glowing disc below the road with a rim.</summary>
    public static void BuildDamageField(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Field", Mesh.Cylinder, Vector3.Zero, new Vector3(3.2f, 0.06f, 3.2f), TrackLook.Danger(0.35f));
        var rim = Shapes.Node(t, "Rim", Vector3.Zero, Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(rim, "RimRing", 0f, 1.6f, 0.1f, TrackLook.MagentaGlow(), segments: 20);
    }
}
