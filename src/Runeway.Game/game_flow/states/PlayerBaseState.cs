/*
 * Base for the player's states, which form a graph: each holds the states it may lead to, filled
 * in after construction so that states can refer to each other. A transition starts at
 * SetNextState, which finds the target by key, runs the exit hook, hides the old canvas, then has
 * the target run its entering hook and show its own. The target is returned to the caller; nothing
 * here updates the manager's CurentState. Subclasses supply the key and hooks, and switch player
 * components through the protected helpers.
 */
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// One state of the player: what it switches on entering and leaving, and its screen.
/// The manager owns the states and is the only caller of these operations.
/// </summary>
public abstract class PlayerBaseState
{
    private readonly PlayerStateManager _stateManager;
    private bool _isNextStatesInited;
    private List<PlayerBaseState> _possibleNextStates = new();
    private PlayerBaseState? _lastState;
    /// <summary>
    /// Kept apart from the canvas because null is a valid choice: a first call with null also
    /// settles it.
    /// </summary>
    private bool _canvasSet;
    private Canvas? _connectedCanvas;

    protected PlayerBaseState(PlayerStateManager stateManager) => _stateManager = stateManager;

    public PlayerStateManager PlayerStateManager => _stateManager;

    public Canvas? ConnectedCanvas => _connectedCanvas;

    /// <summary>The state this one was last entered from; none for the initial state.</summary>
    public PlayerBaseState? LastState => _lastState;

    public abstract PlayerStateKeys StateKey { get; }

    public IReadOnlyList<PlayerBaseState> PossibleNextStates => _possibleNextStates;

    public bool CanReach(PlayerStateKeys playerState)
    {
        foreach (var s in _possibleNextStates)
        {
            if (s.StateKey == playerState) return true;
        }
        return false;
    }

    /// <summary>Leaves this state for a listed one and returns it.</summary>
    public PlayerBaseState SetNextState(PlayerStateKeys nextStateKey)
    {
        PlayerBaseState? next = null;
        foreach (var s in _possibleNextStates)
        {
            if (s.StateKey == nextStateKey)
            {
                next = s;
                break;
            }
        }
        // Checked before ClearState, so a refused key leaves this state entered with its canvas
        // untouched.
        if (next is null) throw new WrongNextStateKeyException(nextStateKey, StateKey);
        ClearState();
        return next.EnterState(this);
    }

    public PlayerBaseState EnterState(PlayerBaseState? lastState)
    {
        // Stored before the hook runs, so _OnStateEntering can already read LastState.
        _lastState = lastState;
        try
        {
            _OnStateEntering();
            _ShowCanvas();
        }
        catch (Exception e)
        {
            _ = new WrongEnterPlayerStateException(StateKey, e);
            throw;
        }
        return this;
    }

    public void ClearState()
    {
        _OnStateExit();
        _connectedCanvas?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs the hook only while the manager's CurentState equals this key, whereas UpdateState runs
    /// its hook unconditionally.
    /// </summary>
    public void StateSetUpdate()
    {
        if (_stateManager.CurentState == StateKey) _OnStateSetUpdate();
    }

    public void UpdateState() => _OnStateUpdate();

    /// <summary>Sets the allowed next states the first time only.</summary>
    public void InitPossibleNextStates(List<PlayerBaseState> possibleNextStates)
    {
        if (_isNextStatesInited) return;
        _isNextStatesInited = true;
        // Keeps the caller's list itself, so later changes to that list alter what CanReach and
        // SetNextState accept.
        _possibleNextStates = possibleNextStates;
        Log.Info(">>>{0} NextStates inited set {1}", StateKey, "[" + string.Join(", ", possibleNextStates.Select(s => s.StateKey)) + "]");
    }

    /// <summary>Sets the screen the first time only.</summary>
    public void SetConnectedCanvas(Canvas? canvas)
    {
        if (_canvasSet) return;
        _canvasSet = true;
        _connectedCanvas = canvas;
        Log.Info(">>>{0} canvas set {1}", StateKey, canvas?.ToString() ?? "none");
    }

    /// <summary>
    /// Does nothing when the manager has no such component, as do the two helpers below.
    /// </summary>
    protected void SetMovement(bool on)
    {
        if (_stateManager.PlayerMovementComponent is { } m) m.Enabled = on;
    }

    protected void SetCaster(bool on)
    {
        if (_stateManager.SpellCaster is { } c) c.Enabled = on;
    }

    protected void SetCollider(bool on)
    {
        if (_stateManager.Collider is { } c) c.Enabled = on;
    }

    protected Engine.Diagnostics.Log Log => _stateManager.World.Log;

    /// <summary>
    /// Runs after _OnStateEntering, and not at all if that throws. An override can delay or skip
    /// showing, but ClearState still hides the canvas.
    /// </summary>
    protected virtual void _ShowCanvas() => _connectedCanvas?.GameObject.SetActive(true);

    protected abstract void _OnStateEntering();

    protected abstract void _OnStateUpdate();

    protected abstract void _OnStateExit();

    protected abstract void _OnStateSetUpdate();
}
