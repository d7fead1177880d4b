using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Tracks;

/// <summary>What every part template has: the entry root with its trigger and respawn point, and the rune road.</summary>
internal static class PartRoots
{
    /// <summary>Where the panels sit along the part: its middle for the default length.</summary>
    public const float PanelsZ = 6.5f;
    public static readonly Vector3 DetectorSize = new(8f, 8f, 0.6f);

    /// <summary>The respawn point lies just before the entry, so a revived player runs into the part again.</summary>
    public static readonly Vector3 SpawnPointOffset = new(0f, 0f, -1.2f);

    /// <summary>Adds the part's component, its entry root and the rune road (<paramref name="roadLength"/> long).</summary>
    public static T AddPart<T>(GameObject root, float roadLength = 16f) where T : TrackPart, new()
    {
        var part = root.AddComponent<T>();
        part._partRoot = Entry(root.Transform);
        Road(root.Transform, roadLength);
        return part;
    }

    private static TrackPartRoot Entry(Transform part)
    {
        var root = Shapes.Node(part, "PartRoot", Vector3.Zero);
        var spawn = Shapes.Node(root, "SpawnPoint", SpawnPointOffset);
        root.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = DetectorSize;
            c.Center = new Vector3(0f, 0f, DetectorSize.Z * 0.5f);
        });
        var detector = root.GameObject.AddComponent<PlayerDetector>();
        return root.GameObject.AddComponent<TrackPartRoot>(r =>
        {
            r._playerDetector = detector;
            r._connectedSpawnPoint = spawn;
        });
    }

    /// <summary>A see-through strip under the player, long enough to meet the next part at the usual lengths.</summary>
    private static void Road(Transform part, float length)
    {
        Shapes.Solid(part, "RuneRoad", Mesh.Box, new Vector3(0f, -0.78f, length * 0.5f - 0.5f), new Vector3(1.1f, 0.04f, length), GamePalette.Path());
    }
}
