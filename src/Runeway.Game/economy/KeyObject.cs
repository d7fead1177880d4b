using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>
/// Marks the level's key pickup. Panels find it by this component, hide it at build time and show
/// it on the part the builder chose.
/// </summary>
public class KeyObject : Component
{
}
