/*
 * Builds the node trees of the tunnel parts under a given root object and wires the nodes into the
 * part's component. Each builder first calls PartRoots.AddPart, which adds the component, entry
 * trigger and road, then makes the shell and the panels and stores them in the component's fields.
 * What hangs under which node decides what turns together: the outer tunnel's shell and panels
 * share one root, while the spinning tunnels keep the shell apart from the panels.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Tracks;

/// <summary>The tunnels: an outer tunnel with three long panels, and spinning tunnels with two or three.</summary>
internal static class TunnelTemplates
{
    public const float ShellRadius = 4.3f;
    public const float PanelRadius = 3.2f;

    /// <summary>Clock positions as angles from +X towards +Y.</summary>
    public const float At3h = 0f, At6h = -90f, At9h = 180f, At12h = 90f, At2h = 30f, At10h = 150f;

    public static void BuildOuterTunnel(GameObject root)
    {
        var t = root.Transform;
        var part = PartRoots.AddPart<OuterTunelTrackPart>(root);
        // The shell and the panels root both hang under this node, so turning it carries the whole
        // tunnel, while turning the panels root moves the panels alone.
        var main = Shapes.Node(t, "MainRoot", new Vector3(0f, 0f, PartRoots.PanelsZ));
        Shell(main, "Outer", rails: 4, railOffset: 45f);
        var panels = Shapes.Node(main, "PanelsRoot", Vector3.Zero);
        part._mainPanelManipulationRoot = main;
        part._panelsManipulationTransformRoot = panels;
        part._panel_3hData = PanelNodes.Long(panels, "Panel_3h", At3h, PanelRadius);
        part._panel_6hData = PanelNodes.Long(panels, "Panel_6h", At6h, PanelRadius);
        part._panel_9hData = PanelNodes.Long(panels, "Panel_9h", At9h, PanelRadius);
    }

    public static void BuildDuoTunnel(GameObject root)
    {
        var part = PartRoots.AddPart<RotatingTunelDuoTrackPart>(root);
        var panels = SpinningShell(root.Transform, part);
        part._mainPanel = PanelNodes.Long(panels, "MainPanel", At6h, PanelRadius);
        part._secondaryPanel = PanelNodes.Long(panels, "SecondaryPanel", At12h, PanelRadius);
        Arcs(panels, At6h, At12h);
    }

    public static void BuildTrioTunnel(GameObject root)
    {
        var part = PartRoots.AddPart<RotatingTunelTrioTrackPart>(root);
        var panels = SpinningShell(root.Transform, part);
        part._mainPanel = PanelNodes.Long(panels, "MainPanel", At6h, PanelRadius);
        part._secondaryPanel = PanelNodes.Long(panels, "SecondaryPanel", At2h, PanelRadius);
        part._thirdPanel = PanelNodes.Long(panels, "ThirdPanel", At10h, PanelRadius);
        Arcs(panels, At6h, At2h, At10h);
    }

    /// <summary>A still shell and the spinning panels root inside it.</summary>
    private static Transform SpinningShell(Transform t, RotatingTunelDuoTrackPart part)
    {
        var middle = Shapes.Node(t, "Shell", new Vector3(0f, 0f, PartRoots.PanelsZ));
        Shell(middle, "Still", rails: 6, railOffset: 0f);
        // A sibling of the shell at the same point, not its child, so the spin leaves the shell
        // still.
        var panels = Shapes.Node(t, "PanelsRoot", new Vector3(0f, 0f, PartRoots.PanelsZ));
        part._panelsManipulationTransformRoot = panels;
        return panels;
    }

    /// <summary>Rings at both ends and the middle, joined by rails.</summary>
    private static void Shell(Transform centre, string name, int rails, float railOffset)
    {
        // Half a long panel plus 1, so the rails, at twice this, are 2 longer than a panel.
        float half = PanelNodes.LongPanelLength * 0.5f + 1f;
        Shapes.Ring(centre, $"{name}RingEntry", -half, ShellRadius, 0.32f, GamePalette.Stone());
        Shapes.Ring(centre, $"{name}RingMiddle", 0f, ShellRadius + 0.05f, 0.16f, GamePalette.CyanGlow());
        Shapes.Ring(centre, $"{name}RingExit", half, ShellRadius, 0.32f, GamePalette.Stone());
        for (int i = 0; i < rails; i++)
        {
            // Rails are spread evenly from the offset: 4 from 45 give 45, 135, 225 and 315
            // degrees, midway between the outer tunnel's panel positions.
            Shapes.Rail(centre, $"{name}Rail{i}", railOffset + i * 360f / rails, ShellRadius, half * 2f, 0.22f, GamePalette.Metal());
        }
    }

    /// <summary>Glowing arcs behind the panels, so the spin of the panels root shows.</summary>
    private static void Arcs(Transform panels, params float[] angles)
    {
        for (int i = 0; i < angles.Length; i++)
        {
            // Starting 20 degrees early centres the 40 degree arc on its panel: for At6h it runs
            // from -110 to -70.
            Shapes.Ring(panels, $"SpinArc{i}", 0f, PanelRadius + 0.45f, 0.12f, GamePalette.MagentaGlow(), arc: 40f, startAngle: angles[i] - 20f, segments: 6);
        }
    }
}
