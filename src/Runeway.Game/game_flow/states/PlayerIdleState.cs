using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Stands at the start of the level with the idle screen up.</summary>
public sealed class PlayerIdleState : PlayerBaseState
{
    public PlayerIdleState(PlayerStateManager stateManager) : base(stateManager) { }

    public override PlayerStateKeys StateKey => PlayerStateKeys.Idle;

    protected override void _OnStateEntering()
    {
        SetMovement(false);
        SetCaster(false);
        SetCollider(true);
    }

    protected override void _OnStateUpdate() { }

    protected override void _OnStateExit() { }

    protected override void _OnStateSetUpdate() { }
}
