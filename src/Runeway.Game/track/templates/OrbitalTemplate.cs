/*
 * Builds a ring part from two sibling nodes with the same centre: a frame with the guide rings,
 * and an orbit with the glowing ring and three pads. The part receives the orbit as its
 * manipulation root, so turning that node carries the pads along while the guides stay still.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Tracks;

/// <summary>The orbital trio ring: three pads at 12, 4 and 8 o'clock on a ring that orbits the axis.</summary>
internal static class OrbitalTemplate
{
    public const float RingRadius = 3.2f;

    public static void Build(GameObject root)
    {
        var t = root.Transform;
        var part = PartRoots.AddPart<OrbitalTrioTrackPanel>(root);
        var centre = new Vector3(0f, 0f, PartRoots.PanelsZ);
        var frame = Shapes.Node(t, "Frame", centre);
        Shapes.Ring(frame, "GuideEntry", -3f, TunnelTemplates.ShellRadius, 0.18f, GamePalette.Stone());
        Shapes.Ring(frame, "GuideExit", 3f, TunnelTemplates.ShellRadius, 0.18f, GamePalette.Stone());
        var orbit = Shapes.Node(t, "PanelsRoot", centre);
        part._panelsManipulationTransformRoot = orbit;
        Shapes.Ring(orbit, "Orbit", 0f, RingRadius + 0.35f, 0.2f, GamePalette.CyanGlow(), segments: 30);
        part._panel_12h = PanelNodes.Generic(orbit, "Panel_12h", TunnelTemplates.At12h, RingRadius);
        // Angles of -30 and 210 degrees put these pads equally far below the axis, on opposite
        // sides: 3.2 * sin(-30°) = -1.6 for both.
        part._panel_4h = PanelNodes.Generic(orbit, "Panel_4h", -30f, RingRadius);
        part._panel_8h = PanelNodes.Generic(orbit, "Panel_8h", 210f, RingRadius);
    }
}
