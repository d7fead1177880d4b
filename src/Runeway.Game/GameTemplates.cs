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
    public const string BeaconEmber = "BeaconEmber";

    public const string EnemyCaster = "EnemyCaster";
    public const string ProjectileLauncher = "ProjectileLauncher";
    public const string SwiftEnemyCaster = "SwiftEnemyCaster";
    public const string QuickProjectileLauncher = "QuickProjectileLauncher";
    public const string LaserLauncher = "LaserLauncher";
    public const string Crowd = "Crowd";
    public const string DamageField = "DamageField";
    public const string VictoryBystanders = "VictoryBystanders";

    public const string LaserSuperObstacle = "LaserSuperObstacle";
    public const string DamageFieldSuperObstacle = "DamageFieldSuperObstacle";

    public const string TutorialPlace = "TutorialPlace";

    // Pieces the obstacles make for themselves (shots, bursts, sparks, the enemies' spell).
    public const string EnemyBolt = "EnemyBolt";
    public const string LauncherOrb = "LauncherOrb";
    public const string BoltBurst = "BoltBurst";
    public const string ChargeSparks = "ChargeSparks";
    public const string FieldSpark = "FieldSpark";
    public const string EnemyAttackSpell = "EnemyAttackSpell";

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
        t.Register(BeaconEmber, DecorationTemplates.BuildBeaconEmber);

        t.Register(EnemyCaster, EnemyCasterTemplate.Build);
        t.Register(ProjectileLauncher, LauncherTemplates.BuildProjectileLauncher);
        t.Register(SwiftEnemyCaster, EnemyCasterTemplate.BuildSwift);
        t.Register(QuickProjectileLauncher, LauncherTemplates.BuildQuickProjectileLauncher);
        t.Register(LaserLauncher, LauncherTemplates.BuildLaserLauncher);
        t.Register(Crowd, FigureTemplates.BuildCrowd);
        t.Register(DamageField, DamageFieldTemplate.Build);
        t.Register(VictoryBystanders, FigureTemplates.BuildVictoryBystanders);

        t.Register(LaserSuperObstacle, LauncherTemplates.BuildLaserSuperObstacle);
        t.Register(DamageFieldSuperObstacle, DamageFieldTemplate.Build);

        t.Register(EnemyBolt, BoltTemplates.BuildEnemyBolt);
        t.Register(LauncherOrb, BoltTemplates.BuildLauncherOrb);
        t.Register(BoltBurst, BoltTemplates.BuildBoltBurst);
        t.Register(ChargeSparks, BoltTemplates.BuildChargeSparks);
        t.Register(FieldSpark, DamageFieldTemplate.BuildFieldSpark);
        t.Register(EnemyAttackSpell, BoltTemplates.BuildEnemyAttackSpell);

        t.Register(TutorialPlace, GameFlow.TutorialPlace.Build);

        // Spell behaviours, shots, lasers and shields, named in spells/templates.
        SpellTemplates.Register(world);
    }
}
