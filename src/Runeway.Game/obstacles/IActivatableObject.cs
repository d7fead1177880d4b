namespace Runeway.Game.Obstacles;

/// <summary>Anything a panel or the finish part wakes up.</summary>
public interface IActivatableObject
{
    void Activate();
}
