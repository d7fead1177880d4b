using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Tracks;

/// <summary>The entry of a track part: a trigger zone that notices the player, and the respawn point.</summary>
public class TrackPartRoot : Component
{
    internal PlayerDetector? _playerDetector;
    internal Transform? _connectedSpawnPoint;
    private TrackPart? _connectedTrackPart;
    private defaultVoidDelegate? _activateAction;

    public Transform? ConnectedSpawnPoint => _connectedSpawnPoint;

    public Transform RootTransform => Transform;

    public TrackPart? ConnectedTrackPart => _connectedTrackPart;

    public PlayerDetector? PlayerDetector => _playerDetector;

    /// <summary>The player's entry switches the player to casting and runs <paramref name="activateAction"/>.</summary>
    public void Initialize(TrackPart trackPart, defaultVoidDelegate activateAction)
    {
        _connectedTrackPart = trackPart;
        _activateAction = activateAction;
        _playerDetector?.Initialize(_OnPlayerEnter, PlayerStateKeys.Casting, null);
    }

    public void Initialize(TrackPart trackPart, defaultVoidDelegate activateAction, defaultVoidDelegate onPlayerExit, PlayerStateKeys playerState)
    {
        _connectedTrackPart = trackPart;
        _activateAction = activateAction;
        _playerDetector?.Initialize(_OnPlayerEnter, playerState, onPlayerExit);
    }

    protected internal void _OnPlayerEnter() => _activateAction?.Invoke();
}
