using System.Reflection;
using Runeway.Desktop.Demo;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// What the executable shows. The game installs itself through a static
/// <c>Runeway.Game.GameSetup.Install(World)</c> (templates, scene 0, first load); until that
/// exists, or with --demo, the demo scene is shown instead.
/// </summary>
internal static class HostScenes
{
    public const string GameSetupType = "Runeway.Game.GameSetup, Runeway.Game";

    /// <summary>Installs the game, or the demo when asked for or when there is no game yet; returns what was installed.</summary>
    public static string InstallDefault(World world, bool demo)
    {
        if (!demo && FindGameSetup() is { } install)
        {
            try { install.Invoke(null, [world]); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            return "game";
        }
        DemoScene.Install(world);
        return "demo";
    }

    // Looked up by name so that the host builds and runs before the game has its entry point.
    private static MethodInfo? FindGameSetup() =>
        Type.GetType(GameSetupType, throwOnError: false)?.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, [typeof(World)]);
}
