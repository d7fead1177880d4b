using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>The economy's templates by the names the authored content uses.</summary>
public static class EconomyTemplates
{
    public const string KeyPickup = "KeyPickup";

    /// <summary>Registers every economy template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        world.Templates.Register(KeyPickup, KeyTemplate.Build);
    }
}
