namespace Runeway.Game.Obstacles;

/// <summary>A group of onlookers on a panel that bursts into cheering when the player reaches their part.</summary>
public class Crowd : ActivatableObstacleObject
{
    internal List<CrowdBody> _bodies = new();

    public IReadOnlyList<CrowdBody> Bodies => _bodies;

    protected override void _OnActivate()
    {
        foreach (var body in _bodies) body.SetWinningState();
    }
}
