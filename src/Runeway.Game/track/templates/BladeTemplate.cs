using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Tracks;

/// <summary>The double blade: two blades joined by a ring, carried by one long panel that spells turn as a whole.</summary>
internal static class BladeTemplate
{
    public const float BladeRadius = 3.1f;

    public static void Build(GameObject root)
    {
        var t = root.Transform;
        var part = PartRoots.AddPart<RotatingDoubleBladeTrackPart>(root);
        var pivot = Shapes.Node(t, "PanelsRoot", new Vector3(0f, 0f, PartRoots.PanelsZ));
        part._panelsManipulationTransformRoot = pivot;
        Shapes.Ring(pivot, "FrameEntry", -5f, TunnelTemplates.ShellRadius, 0.3f, GamePalette.Stone());
        Shapes.Ring(pivot, "FrameExit", 5f, TunnelTemplates.ShellRadius, 0.3f, GamePalette.Stone());

        // The panel's node is the whole blade: it sits on the axis, its lower blade carries the content.
        var bladeNode = Shapes.Node(pivot, "RotatingPanel", Vector3.Zero);
        var lower = Shapes.Node(bladeNode, "LowerBlade", new Vector3(0f, -BladeRadius, 0f));
        Shapes.Solid(lower, "Blade", Mesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(2.1f, 0.24f, PanelNodes.LongPanelLength), GamePalette.LightStone());
        Shapes.Solid(lower, "Edge", Mesh.Box, new Vector3(0f, 0.01f, 0f), new Vector3(0.1f, 0.06f, PanelNodes.LongPanelLength), GamePalette.CyanGlow());
        Shapes.Solid(bladeNode, "UpperBlade", Mesh.Box, new Vector3(0f, BladeRadius + 0.12f, 0f), new Vector3(2.1f, 0.24f, PanelNodes.LongPanelLength * 0.8f), GamePalette.Metal());
        Shapes.Ring(bladeNode, "BladeRing", 0f, BladeRadius + 0.3f, 0.14f, GamePalette.MagentaGlow());
        part._rotatingPanel = PanelNodes.LongSpawnPoints(bladeNode, lower);
    }
}
