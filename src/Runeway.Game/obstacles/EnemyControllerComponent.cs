namespace Runeway.Game.Obstacles;

/// <summary>An enemy spell caster. Its fighting behaviour arrives later; the level flow already tells it when the player dies and comes back.</summary>
public class EnemyControllerComponent : ActivatableObstacleObject
{
    public bool IsInWinState { get; private set; }

    public void SetWinState() => IsInWinState = true;

    public void CallToArmState() => IsInWinState = false;

    protected override void _OnActivate() { }
}
