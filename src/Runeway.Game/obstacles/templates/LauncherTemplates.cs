using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Input;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The two launchers that shoot without a caster: an iron turret that grows a burning orb on its
/// muzzle and fires it at the player, and laser emitters (one for panels, one for the track wall).
/// </summary>
internal static class LauncherTemplates
{
    public static readonly Vector3 MuzzlePosition = new(0f, 1.05f, -0.45f);

    /// <summary>The quick launcher of later levels: its shot grows in this many seconds instead of four.</summary>
    public const float QuickChargeTime = 2.5f;

    public static void BuildQuickProjectileLauncher(GameObject root)
    {
        BuildProjectileLauncher(root);
        root.GetComponent<ActivatableProjectile>()!._initTime = QuickChargeTime;
    }

    /// <summary>A turret standing on its spawn point's top face, its muzzle facing the player.</summary>
    public static void BuildProjectileLauncher(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Base", Mesh.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.24f, 0.9f), ObstacleLook.Iron());
        Shapes.Solid(t, "Column", Mesh.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.32f, 0.7f, 0.32f), ObstacleLook.Iron());
        var baseRing = Shapes.Node(t, "BaseRing", new Vector3(0f, 0.25f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(baseRing, "Ring", 0f, 0.42f, 0.05f, ObstacleLook.EmberGlow(), segments: 14);
        Shapes.Solid(t, "Head", Mesh.Sphere, new Vector3(0f, 1.0f, 0f), new Vector3(0.55f), ObstacleLook.Iron());
        // Three claws around the muzzle hold the orb while it grows.
        var muzzle = Shapes.Node(t, "Muzzle", MuzzlePosition);
        muzzle.GameObject.AddComponent<AimAtPlayer>();
        for (int i = 0; i < 3; i++)
        {
            var claw = Shapes.Node(muzzle, $"Claw{i}", Vector3.Zero, Rotations.AngleAxis(i * 120f, Vector3.UnitZ));
            Shapes.Solid(claw, "Blade", Mesh.Cone, new Vector3(0f, 0.3f, -0.12f), new Vector3(0.1f, 0.32f, 0.1f), ObstacleLook.Iron(), Rotations.Euler(-35f, 0f, 0f));
        }
        var indicator = UI_LineIndicator.Create(t, "ChargeBar", new Vector3(0f, 1.75f, 0f), 0.9f, ObstacleLook.Ember);
        var world = root.World;
        root.AddComponent<ActivatableProjectile>(a =>
        {
            a._projectileTemplate = world.Templates.Get(ObstacleTemplates.LauncherOrb);
            a._precastingParticleTemplate = world.Templates.Get(ObstacleTemplates.ChargeSparks);
            a._projectileSpawnPoint = muzzle;
            a._indicator = indicator;
        });
        // Ready before its first hit, which then makes no garbage in the middle of a fight.
        root.AddComponent<HitReaction>();
    }

    public const float PanelEmitterHeight = 0.6f;

    /// <summary>
    /// An emitter on a panel: its beam rises from the panel along its normal, across the middle of
    /// the tunnel. The template's root is the emitter (a panel wakes only its content's root), so
    /// the root looks up the normal and the housing is turned back onto the panel.
    /// </summary>
    public static void BuildLaserLauncher(GameObject root)
    {
        var t = root.Transform;
        t.LocalPosition = new Vector3(0f, PanelEmitterHeight, 0f);
        t.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        var mount = Shapes.Node(t, "Mount", new Vector3(0f, 0f, -PanelEmitterHeight), Rotations.Euler(90f, 0f, 0f));
        Shapes.Solid(mount, "Base", Mesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.2f, 0.8f), ObstacleLook.Iron());
        Shapes.Solid(mount, "Housing", Mesh.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.42f, 0.4f, 0.42f), ObstacleLook.Iron());
        var rim = Shapes.Node(mount, "Rim", new Vector3(0f, 0.56f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(rim, "Ring", 0f, 0.24f, 0.06f, ObstacleLook.HotGlow(), segments: 14);
        AddLaser(t, length: 3f);
    }

    /// <summary>
    /// An emitter on the track's wall (the laser a level adds to a part): it starts facing -X,
    /// across the road from the right wall, and once placed it aims at the track's axis.
    /// </summary>
    public static void BuildLaserSuperObstacle(GameObject root)
    {
        var t = root.Transform;
        t.LocalRotation = Rotations.Euler(0f, -90f, 0f);
        var mount = Shapes.Node(t, "Mount", Vector3.Zero, Rotations.Euler(0f, 90f, 0f));
        Shapes.Solid(mount, "Housing", Mesh.Box, new Vector3(0.3f, 0f, 0f), new Vector3(0.5f, 0.6f, 0.8f), ObstacleLook.Iron());
        Shapes.Solid(mount, "Bracket", Mesh.Box, new Vector3(0.65f, 0f, 0f), new Vector3(0.3f, 1.1f, 0.3f), ObstacleLook.Iron());
        root.AddComponent<AimAcrossTrack>();
        // Long enough to cross the road from the wall: the default place is 3.8 units out.
        AddLaser(t, length: 4.8f);
    }

    /// <summary>The emitter's lens, beam (along the emitter's forward), the glow that burns where it lands, and the controller.</summary>
    private static void AddLaser(Transform emitter, float length)
    {
        Shapes.Solid(emitter, "Lens", Mesh.Sphere, Vector3.Zero, new Vector3(0.26f), ObstacleLook.HotGlow()).CastsShadow = false;
        var beam = Shapes.Node(emitter, "Beam", Vector3.Zero);
        var hot = ObstacleLook.Flash(ObstacleLook.Hot, 0.9f);
        var cool = ObstacleLook.Flash(new Color(1f, 0.55f, 0.65f), 0.35f);
        var core = Shapes.Solid(beam, "BeamCore", Mesh.Box, new Vector3(0f, 0f, length * 0.5f), new Vector3(0.035f, 0.035f, length), cool);
        core.CastsShadow = false;
        var glow = Shapes.Node(emitter, "HitGlow", Vector3.Zero);
        Shapes.Solid(glow, "Spark", Mesh.Sphere, Vector3.Zero, new Vector3(0.3f), ObstacleLook.Flash(ObstacleLook.Ember, 0.9f)).CastsShadow = false;
        glow.GameObject.AddComponent<LaserBurn>();
        var controller = emitter.GameObject.AddComponent<LaserController>(l =>
        {
            l._maxLaserLength = length;
            l._laserObject = beam.GameObject;
            l._hitGlowObject = glow.GameObject;
        });
        beam.GameObject.AddComponent<LaserBeamLook>(b =>
        {
            b._controller = controller;
            b._core = core;
            b._hot = hot;
            b._cool = cool;
        });
    }
}
