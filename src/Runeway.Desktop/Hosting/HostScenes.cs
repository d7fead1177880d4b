using Runeway.Desktop.Demo;
using Runeway.Engine.Core;
using Runeway.Game;

namespace Runeway.Desktop.Hosting;

/// <summary>What the executable shows: the game (<see cref="GameSetup.Install(World)"/>), or with --demo the host's demo scene.</summary>
internal static class HostScenes
{
    /// <summary>Installs the game, or the demo when asked for; returns which one.</summary>
    public static string InstallDefault(World world, bool demo)
    {
        if (demo)
        {
            DemoScene.Install(world);
            return "demo";
        }
        GameSetup.Install(world);
        return "game";
    }
}
