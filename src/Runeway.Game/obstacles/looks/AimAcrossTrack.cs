using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>
/// Turns a wall emitter, once placed (at its first frame), to the point of the track's axis level with it (seen from
/// the part it stands in), so its beam crosses the road wherever a level puts it.
/// </summary>
public sealed class AimAcrossTrack : Component
{
    protected override void Start()
    {
        // The emitter stands in its part; the track's axis is the part's local Z axis.
        var part = Transform.Parent;
        if (part is null) return;
        var local = part.InverseTransformPoint(Transform.Position);
        var target = part.TransformPoint(new Vector3(0f, 0f, local.Z));
        if ((target - Transform.Position).LengthSquared() < 1e-4f) return;
        Transform.LookAt(target, part.Up);
    }
}
