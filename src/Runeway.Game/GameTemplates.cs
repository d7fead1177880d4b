using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game;

/// <summary>The track's templates, by the names the authored content uses.</summary>
public static class GameTemplates
{
    public const string OuterTunnel = "OuterTunnel";
    public const string DuoTunnel = "DuoTunnel";
    public const string TrioTunnel = "TrioTunnel";
    public const string DoubleBlade = "DoubleBlade";
    public const string OrbitalTrioRing = "OrbitalTrioRing";
    public const string FinishGate = "FinishGate";

    public const string Wall = "Wall";
    public const string CrystalDecoration = "CrystalDecoration";
    public const string PillarDecoration = "PillarDecoration";
    public const string RuneDecoration = "RuneDecoration";
    public const string KeyPickup = "KeyPickup";
    public const string VictoryBeacon = "VictoryBeacon";

    public const string LaserSuperObstacle = "LaserSuperObstacle";
    public const string DamageFieldSuperObstacle = "DamageFieldSuperObstacle";

    public const string TutorialPlace = "TutorialPlace";

    /// <summary>Registers every track template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        var t = world.Templates;
        t.Register(OuterTunnel, TunnelTemplates.BuildOuterTunnel);
        t.Register(DuoTunnel, TunnelTemplates.BuildDuoTunnel);
        t.Register(TrioTunnel, TunnelTemplates.BuildTrioTunnel);
        t.Register(DoubleBlade, BladeTemplate.Build);
        t.Register(OrbitalTrioRing, OrbitalTemplate.Build);
        t.Register(FinishGate, FinishTemplate.Build);

        t.Register(Wall, WallTemplate.Build);
        t.Register(CrystalDecoration, DecorationTemplates.BuildCrystal);
        t.Register(PillarDecoration, DecorationTemplates.BuildPillar);
        t.Register(RuneDecoration, DecorationTemplates.BuildRune);
        t.Register(KeyPickup, KeyTemplate.Build);
        t.Register(VictoryBeacon, DecorationTemplates.BuildVictoryBeacon);

        t.Register(LaserSuperObstacle, SuperObstacleTemplates.BuildLaser);
        t.Register(DamageFieldSuperObstacle, SuperObstacleTemplates.BuildDamageField);

        t.Register(TutorialPlace, GameFlow.TutorialPlace.Build);

        // Spell behaviours, shots, lasers and shields, named in spells/templates.
        SpellTemplates.Register(world);
    }
}
