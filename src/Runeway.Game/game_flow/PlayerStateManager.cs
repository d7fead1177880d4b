using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The player's state machine: the single entry point for transitions. Which transitions are
/// allowed is authored per state; a request the current state does not list is ignored.
/// </summary>
public class PlayerStateManager : Component
{
    private PlayerBaseState? _curentState;
    private List<PlayerBaseState> _allStates = new();

    internal PlayerStateKeys _initialState = PlayerStateKeys.Idle;
    internal List<PlayerStateData> _playerStatesData = new();
    internal PlayerComponent? _playerComponent;
    internal SpellCaster? _spellCaster;
    internal PlayerMovementComponent? _playerMovementComponent;
    internal Collider? _playerCollider;

    /// <summary>Key of the current state; <see cref="PlayerStateKeys.None"/> before the first frame.</summary>
    public PlayerStateKeys CurentState => _curentState?.StateKey ?? PlayerStateKeys.None;

    public PlayerComponent? PlayerComponent => _playerComponent;
    public SpellCaster? SpellCaster => _spellCaster;
    public PlayerMovementComponent? PlayerMovementComponent => _playerMovementComponent;
    public Collider? Collider => _playerCollider;

    /// <summary>The six state objects in creation order (Idle, Moving, Casting, Dead, FinalFight, Win).</summary>
    public IReadOnlyList<PlayerBaseState> States => _allStates;

    protected override void Start()
    {
        _allStates = new List<PlayerBaseState>
        {
            new PlayerIdleState(this),
            new PlayerMovingState(this),
            new PlayerCastingState(this),
            new PlayerDeadState(this),
            new PlayerFinalFightState(this),
            new PlayerWinningState(this),
        };
        foreach (var data in _playerStatesData)
        {
            var state = Find(data.PlayerStateKey);
            if (state is null) continue;
            state.InitPossibleNextStates(data.GetNextPlayerStatesList(_allStates));
            state.SetConnectedCanvas(data.ConnectedCanvas);
            state.ClearState();
        }
        var initial = Find(_initialState);
        if (initial is null)
        {
            World.Log.Error(">>>{0}>>> initial state {1} is not a player state", this, _initialState);
            return;
        }
        _curentState = initial.EnterState(null);
    }

    protected override void Update() => _curentState?.UpdateState();

    /// <summary>Asks for a transition; ignored when the current state does not list the target.</summary>
    public void SetState(PlayerStateKeys newPlayerStateKey)
    {
        var current = _curentState;
        if (current is null || !current.CanReach(newPlayerStateKey)) return;
        var next = current.SetNextState(newPlayerStateKey);
        _curentState = next;
        next.StateSetUpdate();
        GameSounds.PlayerStateEntered(World, next.StateKey);
        World.Log.Info("current state is {0}", next.GetType().Name);
    }

    private PlayerBaseState? Find(PlayerStateKeys key)
    {
        foreach (var s in _allStates)
        {
            if (s.StateKey == key) return s;
        }
        return null;
    }
}
