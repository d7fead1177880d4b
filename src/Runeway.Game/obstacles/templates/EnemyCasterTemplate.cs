using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// An enemy caster standing on its spawn point's top face and facing the player coming along +Z:
/// a hovering crimson robe with a hood, a dark face with burning eyes, two arms with glowing
/// hands and an orb between them that swells while it charges, and its charge bar overhead.
/// </summary>
internal static class EnemyCasterTemplate
{
    public const int HitPoints = 3;
    public static readonly Vector3 BodySize = new(0.8f, 1.55f, 0.7f);
    public static readonly Vector3 CastPointPosition = new(0f, 1.0f, -0.75f);
    public const float BarHeight = 1.95f;

    /// <summary>
    /// A bolt every 3 s, each after a charge of 1.5 s (its bar fills meanwhile): seen starting,
    /// it leaves a player at a human pace time to finish a shot and raise a shield. The first
    /// charge after a waking lasts 2.4 s.
    /// </summary>
    public const float CastTime = 2.5f, AfterTime = 0.5f, WindUpTime = 2.4f;

    /// <summary>
    /// The swift caster of later levels: a bolt every 2.6 s, with hardly a pause between its
    /// charges (each 1.45 s, still time to answer what is seen starting); the first lasts 2.2 s.
    /// </summary>
    public const float SwiftCastTime = 2.4f, SwiftAfterTime = 0.2f, SwiftWindUpTime = 2.2f;

    public static void BuildSwift(GameObject root)
    {
        Build(root);
        var enemy = root.GetComponent<EnemyControllerComponent>()!;
        enemy._castTime = SwiftCastTime;
        enemy._afterTime = SwiftAfterTime;
        enemy._windUpTime = SwiftWindUpTime;
    }

    public static void Build(GameObject root)
    {
        var t = root.Transform;
        var world = root.World;
        var body = Shapes.Node(t, "Body", new Vector3(0f, 0.1f, 0f));
        var robe = Shapes.Solid(body, "Robe", Mesh.Cone, new Vector3(0f, 0.62f, 0f), new Vector3(0.85f, 1.25f, 0.85f), ObstacleLook.Robe());
        Shapes.Solid(body, "Mantle", Mesh.Sphere, new Vector3(0f, 1.05f, 0f), new Vector3(0.62f, 0.34f, 0.55f), ObstacleLook.Robe());
        var hemRing = Shapes.Node(body, "HemRing", new Vector3(0f, 0.05f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(hemRing, "Hem", 0f, 0.42f, 0.06f, ObstacleLook.HotGlow(), segments: 14);
        Shapes.Solid(body, "Hood", Mesh.Sphere, new Vector3(0f, 1.34f, 0.02f), new Vector3(0.5f, 0.56f, 0.5f), ObstacleLook.DarkCloth());
        Shapes.Solid(body, "HoodTip", Mesh.Cone, new Vector3(0f, 1.66f, 0.1f), new Vector3(0.28f, 0.34f, 0.28f), ObstacleLook.DarkCloth(), Rotations.Euler(25f, 0f, 0f));
        Shapes.Solid(body, "Face", Mesh.Sphere, new Vector3(0f, 1.3f, -0.11f), new Vector3(0.36f, 0.38f, 0.3f), ObstacleLook.Face());
        Shapes.Solid(body, "LeftEye", Mesh.Sphere, new Vector3(-0.07f, 1.33f, -0.25f), new Vector3(0.07f, 0.045f, 0.04f), ObstacleLook.HotGlow()).CastsShadow = false;
        Shapes.Solid(body, "RightEye", Mesh.Sphere, new Vector3(0.07f, 1.33f, -0.25f), new Vector3(0.07f, 0.045f, 0.04f), ObstacleLook.HotGlow()).CastsShadow = false;
        var leftArm = Arm(body, "LeftShoulder", -1f);
        var rightArm = Arm(body, "RightShoulder", 1f);
        var orb = Shapes.Node(body, "Orb", new Vector3(0f, 0.98f, -0.55f));
        Shapes.Solid(orb, "OrbCore", Mesh.Sphere, Vector3.Zero, Vector3.One, ObstacleLook.HotGlow()).CastsShadow = false;
        Shapes.Solid(orb, "OrbHalo", Mesh.Sphere, Vector3.Zero, new Vector3(1.6f), ObstacleLook.Flash(ObstacleLook.Hot, 0.28f)).CastsShadow = false;

        var castPoint = Shapes.Node(t, "CastPoint", CastPointPosition);
        castPoint.GameObject.AddComponent<AimAtPlayer>();
        var indicator = UI_LineIndicator.Create(t, "ChargeBar", new Vector3(0f, BarHeight, 0f), 0.9f, ObstacleLook.Hot);

        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = BodySize;
            c.Center = new Vector3(0f, BodySize.Y * 0.5f + 0.1f, 0f);
        });
        var health = root.AddComponent<HealthContainer>(h =>
        {
            h._hp = HitPoints;
            h._maxHP = HitPoints;
        });
        var magic = EnemyMagic.Get(world);
        var loader = root.AddComponent<SpellLoader>(l => l._magicSO = magic);
        var caster = root.AddComponent<SpellCaster>(c =>
        {
            c._spellLoader = loader;
            c._connectedHealthContainer = health;
            c._castPoint = castPoint;
        });
        var animator = root.AddComponent<Animator>();
        var casterAnimator = root.AddComponent<BaseCasterAnimator>(a => a._animator = animator);
        root.AddComponent<CasterPose>(p =>
        {
            p._animator = animator;
            p._body = body;
            p._leftArm = leftArm;
            p._rightArm = rightArm;
            p._orb = orb;
            p._baseCastTime = casterAnimator._baseCastAnimationTime;
            p._baseAfterCastTime = casterAnimator._baseAfterCastAnimationTime;
        });
        root.AddComponent<EnemyControllerComponent>(e =>
        {
            e._animator = casterAnimator;
            e._spellCaster = caster;
            e._connectedHealthContainer = health;
            e._deadMaterial = ObstacleLook.Ash();
            e._mainRenderer = robe;
            e._indicator = indicator;
            e._castTime = CastTime;
            e._afterTime = AfterTime;
            e._windUpTime = WindUpTime;
        });
        // Ready before its first hit, which then makes no garbage in the middle of a fight.
        root.AddComponent<HitReaction>();
    }

    /// <summary>A shoulder pivot with a sleeve hanging down and a glowing hand; <paramref name="side"/> is -1 left, +1 right.</summary>
    private static Transform Arm(Transform body, string name, float side)
    {
        var shoulder = Shapes.Node(body, name, new Vector3(0.3f * side, 1.08f, -0.02f));
        Shapes.Solid(shoulder, "Sleeve", Mesh.Capsule, new Vector3(0f, -0.24f, 0f), new Vector3(0.16f, 0.5f, 0.16f), ObstacleLook.Robe());
        Shapes.Solid(shoulder, "Hand", Mesh.Sphere, new Vector3(0f, -0.52f, 0f), new Vector3(0.12f), ObstacleLook.HotGlow()).CastsShadow = false;
        return shoulder;
    }
}
