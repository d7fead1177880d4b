using Runeway.Desktop.Demo;
using Runeway.Engine.Core;
using Runeway.Game;

namespace Runeway.Desktop.Hosting;

/// <summary>What the executable shows: the game (<see cref="GameSetup.Install(World)"/>), or with --demo the host's demo scene.</summary>
internal static class HostScenes
{
    /// <summary>Installs the game, or the demo when asked for; returns which one, and why the game's content could not be loaded.</summary>
    public static (string What, string? ContentError) InstallDefault(World world, bool demo, string? magic = null)
    {
        if (demo)
        {
            DemoScene.Install(world);
            return ("demo", null);
        }
        return ("game", GameSetup.Install(world, GameSetup.DefaultContentFolder, magic));
    }
}
