using Runeway.Engine.Core;

namespace Runeway.Game.Spells;

/// <summary>Marks what a rotate-and-swap moves: the node carrying a panel's contents.</summary>
public class TransformableSpawnPointComponent : Component;
