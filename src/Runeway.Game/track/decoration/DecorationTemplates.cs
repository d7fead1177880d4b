using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tracks;

/// <summary>
/// Decorations panels and the finish carry. Each stands on its spawn point's top face (local +Y
/// up) and faces the player coming along +Z.
/// </summary>
internal static class DecorationTemplates
{
    public static void BuildCrystal(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Crown", Mesh.Cone, new Vector3(0f, 1.05f, 0f), new Vector3(0.5f, 0.9f, 0.5f), GamePalette.CyanGlow());
        Shapes.Solid(t, "Root", Mesh.Cone, new Vector3(0f, 0.375f, 0f), new Vector3(0.5f, 0.45f, 0.5f), GamePalette.CyanGlow(), Rotations.AngleAxis(180f, Vector3.UnitX));
        Shapes.Solid(t, "Shard", Mesh.Cone, new Vector3(0.35f, 0.3f, 0.1f), new Vector3(0.22f, 0.6f, 0.22f), GamePalette.MagentaGlow(), Rotations.AngleAxis(-25f, Vector3.UnitZ));
    }

    public static void BuildPillar(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Shaft", Mesh.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f), GamePalette.Stone());
        Shapes.Solid(t, "Cap", Mesh.Box, new Vector3(0f, 1.85f, 0f), new Vector3(0.7f, 0.14f, 0.7f), GamePalette.LightStone());
        var ring = Shapes.Node(t, "RuneBand", new Vector3(0f, 1.25f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(ring, "Band", 0f, 0.3f, 0.07f, GamePalette.MagentaGlow(), segments: 12);
    }

    public static void BuildRune(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Tablet", Mesh.Box, new Vector3(0f, 0.8f, 0f), new Vector3(0.9f, 1.2f, 0.15f), GamePalette.Stone());
        const float face = -0.09f;
        Shapes.Solid(t, "Stem", Mesh.Box, new Vector3(0f, 0.8f, face), new Vector3(0.08f, 0.85f, 0.02f), GamePalette.MagentaGlow());
        Shapes.Solid(t, "BranchLeft", Mesh.Box, new Vector3(-0.13f, 0.95f, face), new Vector3(0.07f, 0.45f, 0.02f), GamePalette.MagentaGlow(), Rotations.AngleAxis(35f, Vector3.UnitZ));
        Shapes.Solid(t, "BranchRight", Mesh.Box, new Vector3(0.13f, 0.65f, face), new Vector3(0.07f, 0.45f, 0.02f), GamePalette.MagentaGlow(), Rotations.AngleAxis(-35f, Vector3.UnitZ));
    }

    /// <summary>A tall gold beacon on the finish platform.</summary>
    public static void BuildVictoryBeacon(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Base", Mesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f), GamePalette.LightStone());
        Shapes.Solid(t, "Crystal", Mesh.Cone, new Vector3(0f, 1.3f, 0f), new Vector3(0.7f, 2f, 0.7f), GamePalette.GoldGlow());
        var band = Shapes.Node(t, "Band", new Vector3(0f, 0.9f, 0f), Rotations.AngleAxis(90f, Vector3.UnitX));
        Shapes.Ring(band, "Ring", 0f, 0.7f, 0.08f, GamePalette.CyanGlow(), segments: 16);
        // Now and then an ember drops from the crystal's tip and falls to the ground.
        var spout = Shapes.Node(t, "EmberSpout", new Vector3(0f, EmberSpoutHeight, 0f));
        var ember = root.World.Templates.Get(TrackTemplates.BeaconEmber);
        spout.GameObject.AddComponent<CreateProjectile>(c =>
        {
            c.Fireball = ember;
            c.Time = EmberEvery;
        });
    }

    public const float EmberSpoutHeight = 2.35f;
    public const float EmberEvery = 1.2f;

    /// <summary>
    /// A glowing ember with a body and a mover of its own and no gravity of the engine's: it falls
    /// by its own gravity until it stands on something, and glows out a little later.
    /// </summary>
    public static void BuildBeaconEmber(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Glow", Mesh.Sphere, Vector3.Zero, new Vector3(0.14f), GamePalette.GoldGlow()).CastsShadow = false;
        root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var mover = root.AddComponent<CharacterMover>(m => { m.Radius = 0.07f; m.Height = 0.14f; });
        root.AddComponent<GravityForNonGravity>(g => g._characterController = mover);
        root.AddComponent<EmberLife>();
    }
}
