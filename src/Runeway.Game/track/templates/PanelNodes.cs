using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tracks;

/// <summary>
/// Panel nodes placed around the track axis. A panel's local up points at the axis, and its
/// content stands on its top face: main in the middle, close towards the entry, far beyond.
/// </summary>
internal static class PanelNodes
{
    public const float LongPanelLength = 9f;
    public const float LongPanelSpacing = 3f;

    public static PanelLong Long(Transform parent, string name, float clockAngle, float radius, float length = LongPanelLength)
    {
        var (position, rotation) = Shapes.OnCircle(clockAngle, radius);
        var node = Shapes.Node(parent, name, position, rotation);
        Shapes.Solid(node, "Slab", Mesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(1.9f, 0.24f, length), GamePalette.LightStone());
        Shapes.Solid(node, "RuneEdgeLeft", Mesh.Box, new Vector3(-0.97f, 0f, 0f), new Vector3(0.07f, 0.1f, length), GamePalette.CyanGlow());
        Shapes.Solid(node, "RuneEdgeRight", Mesh.Box, new Vector3(0.97f, 0f, 0f), new Vector3(0.07f, 0.1f, length), GamePalette.CyanGlow());
        return LongSpawnPoints(node, node);
    }

    /// <summary>
    /// Makes <paramref name="panel"/> a long panel whose main, close and far spawn points lie along
    /// <paramref name="surface"/>'s top face.
    /// </summary>
    public static PanelLong LongSpawnPoints(Transform panel, Transform surface)
    {
        var content = Content(surface);
        var main = Shapes.Node(content, "MainSpawnPoint", Vector3.Zero);
        var close = Shapes.Node(content, "CloseSpawnPoint", new Vector3(0f, 0f, -LongPanelSpacing));
        var far = Shapes.Node(content, "FarSpawnPoint", new Vector3(0f, 0f, LongPanelSpacing));
        return panel.GameObject.AddComponent<PanelLong>(p =>
        {
            p._mainObjectSpawnPoint = main;
            p._closeObjectSpwnPoint = close;
            p._farObjectSpawnPoint = far;
        });
    }

    public static PanelGeneric Generic(Transform parent, string name, float clockAngle, float radius)
    {
        var (position, rotation) = Shapes.OnCircle(clockAngle, radius);
        var node = Shapes.Node(parent, name, position, rotation);
        Shapes.Solid(node, "Pad", Mesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(1.8f, 0.24f, 1.8f), GamePalette.LightStone());
        Shapes.Solid(node, "RuneRim", Mesh.Box, new Vector3(0f, -0.02f, 0f), new Vector3(1.95f, 0.06f, 1.95f), GamePalette.MagentaGlow());
        var main = Shapes.Node(Content(node), "MainSpawnPoint", Vector3.Zero);
        return node.GameObject.AddComponent<PanelGeneric>(p => p._mainObjectSpawnPoint = main);
    }

    /// <summary>The node carrying a panel's spawn points: what a rotate-and-swap spell moves from panel to panel.</summary>
    private static Transform Content(Transform surface)
    {
        var content = Shapes.Node(surface, "Content", Vector3.Zero);
        content.GameObject.AddComponent<TransformableSpawnPointComponent>();
        return content;
    }
}
