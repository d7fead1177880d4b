using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Lost all hit points: nothing of the player acts, and the enemies are told.</summary>
public sealed class PlayerDeadState : PlayerBaseState
{
    public PlayerDeadState(PlayerStateManager stateManager) : base(stateManager) { }

    public override PlayerStateKeys StateKey => PlayerStateKeys.Dead;

    protected override void _OnStateEntering()
    {
        SetCaster(false);
        SetMovement(false);
        SetCollider(false);
    }

    protected override void _OnStateUpdate() { }

    protected override void _OnStateExit()
    {
        SetCollider(true);
    }

    protected override void _OnStateSetUpdate()
    {
        GameManager.Instance?.AnnouncePlayerDead();
    }
}
