using Runeway.Engine.Core;

namespace Runeway.Game.Scene;

/// <summary>The scene's track: the root the builder lays the current level's parts under.</summary>
internal static class TrackObjects
{
    public static void Create(World world)
    {
        _ = world;
    }
}
