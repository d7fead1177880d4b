using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>The economy's templates by the names the authored content uses.</summary>
public static class EconomyTemplates
{
    public const string KeyPickup = "KeyPickup";
    public const string Gem = "Gem";
    public const string GemRow = "GemRow";
    public const string GemSparkle = "GemSparkle";

    /// <summary>Registers every economy template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        world.Templates.Register(KeyPickup, KeyTemplate.Build);
        // The sparkle first: a gem finds it by name as it is built.
        world.Templates.Register(GemSparkle, GemTemplate.BuildSparkle);
        world.Templates.Register(Gem, GemTemplate.Build);
        world.Templates.Register(GemRow, GemTemplate.BuildRow);
    }
}
