using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>Keeps an object mounted on a spinning node facing one world direction, upright.</summary>
public class IgnorRotatingComponent : Component
{
    internal Vector3 _localWatchVector = Vector3.UnitZ;
    internal Transform? _mainToLocalTransform;

    protected override void Update()
    {
        var target = _mainToLocalTransform ?? Transform;
        target.LookAt(Transform.Position + _localWatchVector, Vector3.UnitY);
    }
}
