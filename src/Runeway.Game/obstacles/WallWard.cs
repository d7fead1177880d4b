using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The ward a wall raises from its top across the middle of the tunnel, where the runner goes:
/// a runner that meets a standing wall's ward is hurt by the wall's damage dealer (once per
/// passing), so a wall left standing costs a heart. Shots and bolts pass through it.
/// </summary>
public class WallWard : Component
{
    internal DamageDealerComponent? _dealer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dealer is null || other.GameObject.GetComponent<PlayerComponent>() is null) return;
        _dealer.Touch(other.GameObject);
    }
}
