/*
 * Ties obstacle names to the methods that build them, inside the template library of one world.
 * The names form three groups: obstacles for the track, super obstacles, and pieces such as bolts
 * and sparks that obstacles create during play. Register passes method references, not finished
 * objects, so the building itself stays in the template classes. A new template needs both a
 * constant and a line in Register.
 */
using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>The obstacles' templates by the names the authored content uses, and the pieces they make for themselves.</summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// These texts are lookup keys. Renaming a constant in code leaves content untouched, but
    /// changing its text cuts off content that still asks for the old name.
    /// </summary>
    public const string Wall = "Wall";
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

    // Pieces the obstacles make for themselves (shots, bursts, sparks, the enemies' spell).
    public const string EnemyBolt = "EnemyBolt";
    public const string LauncherOrb = "LauncherOrb";
    public const string BoltBurst = "BoltBurst";
    public const string ChargeSparks = "ChargeSparks";
    public const string FieldSpark = "FieldSpark";
    public const string EnemyAttackSpell = "EnemyAttackSpell";

    /// <summary>Registers every obstacle template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        var t = world.Templates;
        t.Register(Wall, WallTemplate.Build);
        t.Register(EnemyCaster, EnemyCasterTemplate.Build);
        t.Register(ProjectileLauncher, LauncherTemplates.BuildProjectileLauncher);
        // The swift and quick variants have entry methods of their own beside the plain ones, so a
        // variant is chosen by name alone and needs no extra argument.
        t.Register(SwiftEnemyCaster, EnemyCasterTemplate.BuildSwift);
        t.Register(QuickProjectileLauncher, LauncherTemplates.BuildQuickProjectileLauncher);
        t.Register(LaserLauncher, LauncherTemplates.BuildLaserLauncher);
        t.Register(Crowd, FigureTemplates.BuildCrowd);
        t.Register(DamageField, DamageFieldTemplate.Build);
        t.Register(VictoryBystanders, FigureTemplates.BuildVictoryBystanders);

        t.Register(LaserSuperObstacle, LauncherTemplates.BuildLaserSuperObstacle);
        // Same builder as DamageField: the two names stay separate for content, but a change to
        // DamageFieldTemplate.Build alters both.
        t.Register(DamageFieldSuperObstacle, DamageFieldTemplate.Build);

        t.Register(EnemyBolt, BoltTemplates.BuildEnemyBolt);
        t.Register(LauncherOrb, BoltTemplates.BuildLauncherOrb);
        t.Register(BoltBurst, BoltTemplates.BuildBoltBurst);
        t.Register(ChargeSparks, BoltTemplates.BuildChargeSparks);
        t.Register(FieldSpark, DamageFieldTemplate.BuildFieldSpark);
        t.Register(EnemyAttackSpell, BoltTemplates.BuildEnemyAttackSpell);
    }
}
