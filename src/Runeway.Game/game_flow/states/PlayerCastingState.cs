/*
 * Holds the player still with the caster on for as long as the state lasts; leaving switches off
 * only the caster, so movement stays off until a later state enables it.
 */
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Stands at a track part and casts spells.</summary>
public sealed class PlayerCastingState : PlayerBaseState
{
    public PlayerCastingState(PlayerStateManager stateManager) : base(stateManager) { }

    public override PlayerStateKeys StateKey => PlayerStateKeys.Casting;

    protected override void _OnStateEntering()
    {
        SetMovement(false);
        SetCaster(true);
    }

    protected override void _OnStateUpdate() { }

    protected override void _OnStateExit()
    {
        SetCaster(false);
    }

    protected override void _OnStateSetUpdate() { }
}
