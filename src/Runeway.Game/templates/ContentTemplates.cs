/*
 * Builds the objects that stand on the track from primitive shapes, each method filling an empty
 * root handed to it. Shapes are placed by their centres, so a part of height h that rests on y = 0
 * sits at h / 2, and markings go on the -Z side, which an approaching player sees. The wall, the
 * key and its trigger carry gameplay components; the crystal, pillar, rune and beacon are shapes
 * alone.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Track;

namespace Runeway.Game.Templates;

/// <summary>
/// What panels carry for now: a breakable wall, decorations and the key. Each stands on its spawn
/// point's top face (local +Y up) and faces the player coming along +Z.
/// </summary>
internal static class ContentTemplates
{
    public const int WallHitPoints = 3;
    public static readonly Vector3 WallSize = new(1.7f, 1.4f, 0.35f);

    public static void BuildWall(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Block", Mesh.Box, new Vector3(0f, WallSize.Y * 0.5f, 0f), WallSize, TrackLook.LightStone());
        // Front face at -0.175, less half the strips' 0.02 depth, gives -0.185: the strips' backs
        // lie flush on the stone and follow WallSize.Z if it changes.
        float face = -WallSize.Z * 0.5f - 0.01f;
        Shapes.Solid(t, "RuneLow", Mesh.Box, new Vector3(0f, 0.45f, face), new Vector3(1.5f, 0.06f, 0.02f), TrackLook.CyanGlow());
        Shapes.Solid(t, "RuneHigh", Mesh.Box, new Vector3(0f, 1.0f, face), new Vector3(1.5f, 0.06f, 0.02f), TrackLook.CyanGlow());
        root.AddComponent<BoxCollider>(c =>
        {
            // Same size and centre as the block, so what is hit matches what is seen.
            c.Size = WallSize;
            c.Center = new Vector3(0f, WallSize.Y * 0.5f, 0f);
        });
        root.AddComponent<HealthContainer>(h =>
        {
            // Starts at full health, unlike a shield, which starts with 1 point of its maximum.
            h._hp = WallHitPoints;
            h._maxHP = WallHitPoints;
        });
    }

    public static void BuildCrystal(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Crown", Mesh.Cone, new Vector3(0f, 1.05f, 0f), new Vector3(0.5f, 0.9f, 0.5f), TrackLook.CyanGlow());
        // Turned upside down under the crown: it spans y 0.15 to 0.6, where the crown, 0.9 high
        // around 1.05, begins.
        Shapes.Solid(t, "Root", Mesh.Cone, new Vector3(0f, 0.375f, 0f), new Vector3(0.5f, 0.45f, 0.5f), TrackLook.CyanGlow(), Rotations.AngleAxis(180f, Vector3.UnitX));
        Shapes.Solid(t, "Shard", Mesh.Cone, new Vector3(0.35f, 0.3f, 0.1f), new Vector3(0.22f, 0.6f, 0.22f), TrackLook.MagentaGlow(), Rotations.AngleAxis(-25f, Vector3.UnitZ));
    }

    public static void BuildPillar(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Shaft", Mesh.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f), TrackLook.Stone());
        // Spans y 1.78 to 1.92, so it sinks 0.02 into the shaft's top at 1.8 and leaves no gap.
        Shapes.Solid(t, "Cap", Mesh.Box, new Vector3(0f, 1.85f, 0f), new Vector3(0.7f, 0.14f, 0.7f), TrackLook.LightStone());
        // The quarter turn about X lays the ring flat, so it circles the shaft.
        var ring = Shapes.Node(t, "RuneBand", new Vector3(0f, 1.25f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(ring, "Band", 0f, 0.3f, 0.07f, TrackLook.MagentaGlow(), segments: 12);
    }

    public static void BuildRune(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Tablet", Mesh.Box, new Vector3(0f, 0.8f, 0f), new Vector3(0.9f, 1.2f, 0.15f), TrackLook.Stone());
        // Set by hand from the tablet's 0.15 depth: its front is at -0.075 and the strokes span
        // -0.1 to -0.08. A thicker tablet would swallow them unless this moves too.
        const float face = -0.09f;
        Shapes.Solid(t, "Stem", Mesh.Box, new Vector3(0f, 0.8f, face), new Vector3(0.08f, 0.85f, 0.02f), TrackLook.MagentaGlow());
        Shapes.Solid(t, "BranchLeft", Mesh.Box, new Vector3(-0.13f, 0.95f, face), new Vector3(0.07f, 0.45f, 0.02f), TrackLook.MagentaGlow(), Rotations.AngleAxis(35f, Vector3.UnitZ));
        Shapes.Solid(t, "BranchRight", Mesh.Box, new Vector3(0.13f, 0.65f, face), new Vector3(0.07f, 0.45f, 0.02f), TrackLook.MagentaGlow(), Rotations.AngleAxis(-35f, Vector3.UnitZ));
    }

    /// <summary>
    /// The gold key floating above its spawn point inside a faint halo. It stays upright and faces
    /// the player even on a panel that spins around the track, and turns slowly.
    /// </summary>
    public static void BuildKey(GameObject root)
    {
        var t = root.Transform;
        // Lifting the root, not the meshes, raises the trigger sphere along with the key.
        t.LocalPosition = new Vector3(0f, 1f, 0f);
        var upright = Shapes.Node(t, "Upright", Vector3.Zero);
        upright.LocalScale = new Vector3(1.6f);
        // Resets this node's rotation on every update to look along world +Z with +Y up, which
        // cancels the panel's turning. The spin therefore has to live on the child node below, or
        // it would be overwritten.
        upright.GameObject.AddComponent<IgnorRotatingComponent>(c =>
        {
            c._localWatchVector = Vector3.UnitZ;
            c._mainToLocalTransform = upright;
        });
        var key = Shapes.Node(upright, "Spinning", Vector3.Zero);
        key.GameObject.AddComponent<Spinner>();
        Shapes.Ring(key, "Bow", 0f, 0.2f, 0.08f, TrackLook.GoldGlow(), segments: 14).Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        Shapes.Solid(key, "Shaft", Mesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(0.08f, 0.52f, 0.08f), TrackLook.GoldGlow());
        // Starts at the shaft's centre line and reaches x 0.18, so 0.14 shows beyond the shaft's
        // side at 0.04.
        Shapes.Solid(key, "ToothLong", Mesh.Box, new Vector3(0.09f, -0.32f, 0f), new Vector3(0.18f, 0.07f, 0.07f), TrackLook.GoldGlow());
        Shapes.Solid(key, "ToothShort", Mesh.Box, new Vector3(0.07f, -0.2f, 0f), new Vector3(0.12f, 0.06f, 0.06f), TrackLook.GoldGlow());
        Shapes.Solid(upright, "Halo", Mesh.Sphere, Vector3.Zero, new Vector3(0.95f), new Material(TrackLook.Gold.WithAlpha(0.22f)) { Name = "Halo", Unlit = true, Emission = new Color(0.5f, 0.35f, 0.05f) });
        // Sits on the root, outside the 1.6 scale of the upright node, so the radius is not
        // enlarged with the key.
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.8f;
        });
        root.AddComponent<KeyObject>();
    }

    /// <summary>A tall gold beacon on the finish platform.</summary>
    public static void BuildVictoryBeacon(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Base", Mesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f), TrackLook.LightStone());
        // Two units high around y 1.3, so it starts at 0.3, exactly on top of the base.
        Shapes.Solid(t, "Crystal", Mesh.Cone, new Vector3(0f, 1.3f, 0f), new Vector3(0.7f, 2f, 0.7f), TrackLook.GoldGlow());
        var band = Shapes.Node(t, "Band", new Vector3(0f, 0.9f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(band, "Ring", 0f, 0.7f, 0.08f, TrackLook.CyanGlow(), segments: 16);
    }
}
