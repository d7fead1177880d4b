using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The damage field: a burning rune disc with its zone rising from it across the track (its
/// local up points at the track's axis, on a panel and as the level's super obstacle below the
/// road alike), its heart (a burning crystal in the middle that a shot breaks, and the field with
/// it), and the spark it puts wherever its ray strikes.
/// </summary>
internal static class DamageFieldTemplate
{
    /// <summary>The zone: as wide as the tunnel's floor, 3 units along the track, up past the axis.</summary>
    public static readonly Vector3 ZoneSize = new(4f, 6.5f, 3f);

    public const float DiscDiameter = 3.2f;

    /// <summary>The heart that a shot hits: a crystal standing on the disc's middle.</summary>
    public static readonly Vector3 HeartSize = new(0.8f, 1.1f, 0.8f);

    public const int HeartHitPoints = 1;

    public static void Build(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Disc", Mesh.Cylinder, Vector3.Zero, new Vector3(DiscDiameter, 0.05f, DiscDiameter), ObstacleLook.Flash(ObstacleLook.Hot, 0.4f)).CastsShadow = false;
        Shapes.Solid(t, "Core", Mesh.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.1f, 0.05f, 1.1f), ObstacleLook.HotGlow()).CastsShadow = false;
        var flat = Shapes.Node(t, "Rings", new Vector3(0f, 0.04f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(flat, "RimRing", 0f, DiscDiameter * 0.5f, 0.1f, ObstacleLook.HotGlow(), segments: 24);
        Shapes.Ring(flat, "InnerRing", 0f, DiscDiameter * 0.3f, 0.06f, ObstacleLook.EmberGlow(), segments: 20);
        // Teeth round the rim, pointing up: the field reads as a trap from afar.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * Rotations.Deg2Rad;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (DiscDiameter * 0.5f);
            Shapes.Solid(t, $"Tooth{i}", Mesh.Cone, at + new Vector3(0f, 0.18f, 0f), new Vector3(0.16f, 0.36f, 0.16f), ObstacleLook.HotGlow()).CastsShadow = false;
        }
        var embers = Shapes.Node(t, "Embers", new Vector3(0f, 0.05f, 0f), Rotations.Euler(-90f, 0f, 0f));
        embers.GameObject.AddStream(rate: 26f, maxParticles: 60, radius: DiscDiameter * 0.45f, speed: 1.3f, lifetime: 1.6f,
            size: 0.09f, endSize: 0f, ObstacleLook.Ember, ObstacleLook.Hot.WithAlpha(0f), coneAngle: 8f);
        var ray = Shapes.Solid(t, "KillRay", Mesh.Cylinder, Vector3.Zero, new Vector3(0.07f, 1f, 0.07f), ObstacleLook.Flash(ObstacleLook.Hot, 0.75f));
        ray.CastsShadow = false;

        var heart = Shapes.Node(t, "Heart", new Vector3(0f, HeartSize.Y * 0.5f, 0f));
        Shapes.Solid(heart, "HeartUpper", Mesh.Cone, new Vector3(0f, HeartSize.Y * 0.25f, 0f), new Vector3(HeartSize.X, HeartSize.Y * 0.5f, HeartSize.Z), ObstacleLook.EmberGlow()).CastsShadow = false;
        Shapes.Solid(heart, "HeartLower", Mesh.Cone, new Vector3(0f, -HeartSize.Y * 0.25f, 0f), new Vector3(HeartSize.X, HeartSize.Y * 0.5f, HeartSize.Z), ObstacleLook.EmberGlow(), Rotations.Euler(180f, 0f, 0f)).CastsShadow = false;
        root.AddComponent<BoxCollider>(c =>
        {
            // A little below the field's point too: the strike ray starts there, and a ray that
            // starts inside a collider passes out of it, where one starting on its face would stop.
            c.Size = HeartSize + new Vector3(0f, 0.2f, 0f);
            c.Center = new Vector3(0f, HeartSize.Y * 0.5f - 0.1f, 0f);
        });
        var health = root.AddComponent<HealthContainer>(h =>
        {
            h._hp = HeartHitPoints;
            h._maxHP = HeartHitPoints;
        });

        var zone = Shapes.Node(t, "Zone", Vector3.Zero);
        zone.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = ZoneSize;
            c.Center = new Vector3(0f, ZoneSize.Y * 0.5f, 0f);
        });
        var detector = zone.GameObject.AddComponent<PlayerDetector>();
        var spark = root.World.Templates.Get(ObstacleTemplates.FieldSpark);
        root.AddComponent<DamageFieldObstacle>(f =>
        {
            f._playerDetector = detector;
            f._killerObject = spark;
            f._rayLook = ray.Transform;
            f._connectedHealthContainer = health;
        });
    }

    /// <summary>The spark the field's ray leaves where it strikes: a hot flash that burns what it touches.</summary>
    public static void BuildFieldSpark(GameObject root)
    {
        BoltTemplates.FadingFlash(root.Transform, 0.22f, ObstacleLook.Flash(ObstacleLook.Ember, 0.9f),
            time: DamageFieldObstacle.KillerCopyLifetime, fromScale: 0.28f, toScale: 0.05f);
        root.AddComponent<FieldSpark>();
    }
}
