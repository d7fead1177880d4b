using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>Base of the obstacles that stay dormant until their panel is activated.</summary>
public abstract class ActivatableObstacleObject : Component, IActivatableObject
{
    public virtual void Activate() => _OnActivate();

    protected abstract void _OnActivate();
}
