using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Economy;

/// <summary>
/// Marks the level's key pickup. Panels find it by this component, hide it at build time and show
/// it on the part the builder chose; the player running through its trigger picks it up.
/// </summary>
public class KeyObject : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerComponent>() is null) return;
        KeyManager.CollectKey(this);
    }
}
