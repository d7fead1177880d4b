/*
 * Builds the finish from primitive shapes under the given root: two capped pillars, a double arch
 * over them and a round platform behind. Heights are measured from one floor level, and the spawn
 * point is handed to the finish part at the end.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Tracks;

/// <summary>The finish: a golden gate at the entry over a round platform where the finish object stands.</summary>
internal static class FinishTemplate
{
    public const float GateHalfWidth = 2.4f;
    public const float PillarHeight = 3.6f;

    public static void Build(GameObject root)
    {
        var t = root.Transform;
        var part = PartRoots.AddPart<FinishTrackPart>(root, roadLength: 6f);
        var gate = Shapes.Node(t, "Gate", new Vector3(0f, 0f, 0.4f));
        // Height of the platform's top face and the pillars' feet; a pillar is centred at -0.8 +
        // 1.8 = 1.
        float floor = -0.8f;
        foreach (var side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "Left" : "Right";
            Shapes.Solid(gate, $"{n}Pillar", Mesh.Cylinder, new Vector3(side * GateHalfWidth, floor + PillarHeight * 0.5f, 0f), new Vector3(0.55f, PillarHeight, 0.55f), GamePalette.LightStone());
            Shapes.Solid(gate, $"{n}Cap", Mesh.Box, new Vector3(side * GateHalfWidth, floor + PillarHeight + 0.1f, 0f), new Vector3(0.8f, 0.2f, 0.8f), GamePalette.GoldGlow());
        }
        // Half a ring over the pillars makes the arch.
        var arch = Shapes.Node(gate, "ArchCentre", new Vector3(0f, floor + PillarHeight + 0.2f, 0f));
        // Centred at height 3, where the caps end (2.9 + 0.1), with GateHalfWidth as radius so
        // that both ends meet the pillars.
        Shapes.Ring(arch, "Arch", 0f, GateHalfWidth, 0.35f, GamePalette.GoldGlow(), arc: 180f, segments: 16);
        Shapes.Ring(arch, "ArchRunes", -0.05f, GateHalfWidth - 0.35f, 0.1f, GamePalette.MagentaGlow(), arc: 180f, segments: 16);
        Shapes.Solid(t, "Platform", Mesh.Cylinder, new Vector3(0f, floor - 0.15f, 5f), new Vector3(7f, 0.3f, 7f), GamePalette.Stone());
        // Tilted 90 degrees about X to lie flat around the platform's edge, whose radius is 7 / 2
        // = 3.5.
        Shapes.Ring(Shapes.Node(t, "PlatformRim", new Vector3(0f, floor, 5f), Rotations.AngleAxis(90f, Vector3.UnitX)), "Rim", 0f, 3.5f, 0.12f, GamePalette.CyanGlow(), segments: 30);
        part._finishObjectSpawnPoint = Shapes.Node(t, "FinishObjectSpawnPoint", new Vector3(0f, floor, 6f));
    }
}
