using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>The game flow's templates by the names the authored content uses.</summary>
public static class GameFlowTemplates
{
    public const string TutorialPlace = "TutorialPlace";

    /// <summary>Registers every game flow template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        world.Templates.Register(TutorialPlace, GameFlow.TutorialPlace.Build);
    }
}
