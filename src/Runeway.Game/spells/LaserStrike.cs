using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// What a laser strike does where it lands: each time its object is shown it takes hit points from
/// the first health container whose collider touches its point.
/// </summary>
public class LaserStrike : Component
{
    internal int _damageAmount = 1;
    internal float _radius = 0.15f;
    private readonly List<Collider> _touching = new(4);

    public int DamageAmount => _damageAmount;

    protected override void OnEnable()
    {
        World.Physics.OverlapSphere(Transform.Position, _radius, _touching);
        for (int i = 0; i < _touching.Count; i++)
        {
            if (_touching[i].GameObject.GetComponent<HealthContainer>() is { IsAlive: true } health)
            {
                health.ChangeHP(-_damageAmount);
                break;
            }
        }
        _touching.Clear();
    }
}
