using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Ties the player's hit points to the player state machine: running out of them is death.</summary>
public class PlayerComponent : Component
{
    internal PlayerStateManager? _playerStateManager;
    internal HealthContainer? _healthContainer;

    public PlayerStateManager? PlayerStateManager => _playerStateManager;

    public HealthContainer? HealthContainer => _healthContainer;

    protected override void Awake() => _healthContainer?.Initialise(_OnDie, _OnHpChanged);

    private void _OnDie()
    {
        if (_playerStateManager is null) throw new InvalidOperationException($"{this} has no state machine to report its death to.");
        _playerStateManager.SetState(PlayerStateKeys.Dead);
    }

    private void _OnHpChanged(float hpDelta) { }
}
