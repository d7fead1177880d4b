using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game;

/// <summary>Every code-built template: each subsystem names and registers its own.</summary>
public static class GameTemplates
{
    /// <summary>Registers every template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        TrackTemplates.Register(world);
        ObstacleTemplates.Register(world);
        EconomyTemplates.Register(world);
        GameFlowTemplates.Register(world);
        SpellTemplates.Register(world);
    }
}
