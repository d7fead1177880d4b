using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Ties the player's hit points to the player state machine.</summary>
public class PlayerComponent : Component
{
}
