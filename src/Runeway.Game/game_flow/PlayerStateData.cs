using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Authored description of one player state: which states may follow it and its screen.</summary>
public sealed class PlayerStateData
{
    internal PlayerStateKeys _rootKey;
    internal List<PlayerStateKeys> _possiblNextStateKeys = new();
    internal Canvas? _connectedCanvas;

    public PlayerStateData() { }

    public PlayerStateData(PlayerStateKeys rootKey, Canvas? connectedCanvas, params PlayerStateKeys[] possibleNextStateKeys)
    {
        _rootKey = rootKey;
        _connectedCanvas = connectedCanvas;
        _possiblNextStateKeys = new List<PlayerStateKeys>(possibleNextStateKeys);
    }

    public PlayerStateKeys PlayerStateKey => _rootKey;

    public Canvas? ConnectedCanvas => _connectedCanvas;

    /// <summary>The state objects of the listed keys, in authored order; keys naming no state are skipped.</summary>
    public List<PlayerBaseState> GetNextPlayerStatesList(IReadOnlyList<PlayerBaseState> allStates)
    {
        var next = new List<PlayerBaseState>(_possiblNextStateKeys.Count);
        foreach (var key in _possiblNextStateKeys)
        {
            foreach (var state in allStates)
            {
                if (state.StateKey == key)
                {
                    next.Add(state);
                    break;
                }
            }
        }
        return next;
    }
}
