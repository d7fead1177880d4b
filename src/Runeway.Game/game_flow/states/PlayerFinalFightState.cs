using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Reached only through authored data: a detector whose target is this state.</summary>
public sealed class PlayerFinalFightState : PlayerBaseState
{
    public PlayerFinalFightState(PlayerStateManager stateManager) : base(stateManager) { }

    public override PlayerStateKeys StateKey => PlayerStateKeys.FinalFight;

    protected override void _OnStateEntering()
    {
        SetCaster(false);
    }

    protected override void _OnStateUpdate() { }

    protected override void _OnStateExit() { }

    protected override void _OnStateSetUpdate() { }
}
