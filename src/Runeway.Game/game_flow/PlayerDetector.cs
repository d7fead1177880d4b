using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// A trigger volume that, when the player's collider enters, requests a player state and runs
/// its owner's action; when the player leaves, it runs the optional exit action.
/// Sits on an object with a trigger collider.
/// </summary>
public class PlayerDetector : Component
{
    protected defaultVoidDelegate? _onPlayerEnter;
    protected defaultVoidDelegate? _onPlayerExit;
    protected PlayerComponent? _enteredPlayer;
    protected PlayerStateKeys _playerState = PlayerStateKeys.Casting;

    public PlayerComponent? DetectedPlayer => _enteredPlayer;

    public PlayerStateKeys PlayerState => _playerState;

    public void Initialize(defaultVoidDelegate onPlayerEnter) => Initialize(onPlayerEnter, PlayerStateKeys.Casting, null);

    public void Initialize(defaultVoidDelegate onPlayerEnter, PlayerStateKeys playerState, defaultVoidDelegate? onPlayerExit)
    {
        _onPlayerEnter = onPlayerEnter;
        _playerState = playerState;
        _onPlayerExit = onPlayerExit;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        World.Log.Info("trigger entered");
        var stateManager = other.GameObject.GetComponent<PlayerStateManager>();
        if (stateManager is not null) _OnPlayerEnter(stateManager);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerStateManager>() is not null) _OnPlayerExit();
    }

    protected virtual void _OnPlayerEnter(PlayerStateManager stateManager)
    {
        _enteredPlayer = stateManager.PlayerComponent;
        stateManager.SetState(_playerState);
        if (_onPlayerEnter is null) throw new InvalidOperationException($"{this} was entered by the player before its owner initialised it.");
        _onPlayerEnter();
    }

    protected virtual void _OnPlayerExit()
    {
        _onPlayerExit?.Invoke();
        _enteredPlayer = null;
    }
}
