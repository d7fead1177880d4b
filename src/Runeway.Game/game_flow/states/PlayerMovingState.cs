/*
 * Lets the player run only while this state lasts: the caster goes off before movement comes on,
 * and exit stops movement, so a state that leaves movement alone starts standing.
 */
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Runs forward along the track.</summary>
public sealed class PlayerMovingState : PlayerBaseState
{
    public PlayerMovingState(PlayerStateManager stateManager) : base(stateManager) { }

    public override PlayerStateKeys StateKey => PlayerStateKeys.Moving;

    protected override void _OnStateEntering()
    {
        SetCaster(false);
        SetMovement(true);
    }

    protected override void _OnStateUpdate() { }

    protected override void _OnStateExit()
    {
        SetMovement(false);
    }

    protected override void _OnStateSetUpdate() { }
}
