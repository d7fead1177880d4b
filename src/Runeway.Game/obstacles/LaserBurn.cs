using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Obstacles;

/// <summary>
/// What a laser does where it touches: the glow on the touched point burns the first health
/// container there, once every <see cref="_burnInterval"/> seconds while the beam stays on it.
/// </summary>
public class LaserBurn : Component
{
    internal int _damageAmount = 1;
    internal float _radius = 0.15f;
    internal float _burnInterval = 0.5f;
    private readonly List<Collider> _touching = new(4);
    private double _lastBurn = double.NegativeInfinity;

    public int DamageAmount => _damageAmount;

    /// <summary>Called by the emitter after it put the glow on a touched point.</summary>
    public void Touch()
    {
        double now = World.Time.Time;
        if (now - _lastBurn < _burnInterval) return;
        World.Physics.OverlapSphere(Transform.Position, _radius, _touching);
        for (int i = 0; i < _touching.Count; i++)
        {
            if (_touching[i].GameObject.GetComponent<HealthContainer>() is not { IsAlive: true } health) continue;
            _lastBurn = now;
            health.ChangeHP(-_damageAmount);
            break;
        }
        _touching.Clear();
    }
}
