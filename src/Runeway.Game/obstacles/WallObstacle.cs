using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// A breakable wall: once woken, projectiles that take its hit points to its death level break
/// it, and its damage dealer hurts whatever health container touches it (it is never used up).
/// </summary>
public class WallObstacle : ActivatableObstacleObject
{
    internal DamageDealerComponent? _connectedDamageDealerComponent;
    internal HealthContainer? _connectedHealthContainer;

    public HealthContainer? HealthContainer => _connectedHealthContainer;

    public DamageDealerComponent? DamageDealer => _connectedDamageDealerComponent;

    // A wall can be hurt before its part wakes (a laser sweeping the track from the level's start):
    // it then breaks like a woken one instead of dying with no die action.
    protected override void Awake() => _connectedHealthContainer?.Initialise(Break);

    protected override void _OnActivate()
    {
        _connectedDamageDealerComponent?.Initialise(null, null);
        _connectedHealthContainer?.Initialise(Break);
    }

    private void Break() => Destroy(GameObject);
}
