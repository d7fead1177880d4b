using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>A trigger volume that switches the player to a state and runs its owner's action.</summary>
public class PlayerDetector : Component
{
    protected defaultVoidDelegate? _onPlayerEnter;
    protected defaultVoidDelegate? _onPlayerExit;
    protected PlayerComponent? _enteredPlayer;
    protected PlayerStateKeys _playerState = PlayerStateKeys.Casting;

    public PlayerComponent? DetectedPlayer => _enteredPlayer;

    public void Initialize(defaultVoidDelegate onPlayerEnter) => Initialize(onPlayerEnter, PlayerStateKeys.Casting, null);

    public void Initialize(defaultVoidDelegate onPlayerEnter, PlayerStateKeys playerState, defaultVoidDelegate? onPlayerExit)
    {
        _onPlayerEnter = onPlayerEnter;
        _playerState = playerState;
        _onPlayerExit = onPlayerExit;
    }
}
