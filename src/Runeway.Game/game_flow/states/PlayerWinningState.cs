using System.Collections;
using Runeway.Engine.Timing;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Reached the finish; the win screen comes up a few seconds later so the finish can be seen.</summary>
public sealed class PlayerWinningState : PlayerBaseState
{
    public const float CanvasDelaySeconds = 5f;

    public PlayerWinningState(PlayerStateManager stateManager) : base(stateManager) { }

    public override PlayerStateKeys StateKey => PlayerStateKeys.Win;

    protected override void _OnStateEntering() => SetCaster(false);

    protected override void _OnStateUpdate() { }

    protected override void _OnStateExit() { }

    protected override void _OnStateSetUpdate() { }

    // Not cancelled when the state is left early: the screen still appears.
    protected override void _ShowCanvas() => PlayerStateManager.StartCoroutine(ShowCanvasLate());

    private IEnumerator ShowCanvasLate()
    {
        yield return new WaitForSeconds(CanvasDelaySeconds);
        base._ShowCanvas();
    }
}
