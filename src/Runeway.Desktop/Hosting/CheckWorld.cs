using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Game;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// The world of a long headless check (the soak, the monkey): progress in a throwaway folder unless
/// --data-dir names one (then kept, with its log), no sound, and videos and other waits following
/// the frames, so a seed plays alike on any machine, as fast as it can.
/// </summary>
internal static class CheckWorld
{
    public static int SeedOf(HostOptions options) => options.Seed ?? 1;

    /// <summary>The world with the game installed in it, or null once it has told why the content could not be loaded.</summary>
    public static World? Open(HostOptions options, string folderPrefix, out string folder)
    {
        folder = options.DataDir ?? Path.Combine(Path.GetTempPath(), folderPrefix, Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions
        {
            DataFolder = folder,
            DeleteDataFolderOnDispose = options.DataDir is null,
            Language = options.Language,
            Clock = new ManualClock(),
            RandomSeed = SeedOf(options),
            LogToFile = true,
            AppName = WorldFactory.AppName,
        });
        world.Audio.Muted = true;
        if (GameSetup.Install(world, GameSetup.DefaultContentFolder, options.Magic) is { } error)
        {
            Console.Error.WriteLine($"Runeway: the game's content could not be loaded: {error}");
            world.Dispose();
            return null;
        }
        return world;
    }

    /// <summary>" (removed afterwards)" for a throwaway folder.</summary>
    public static string FolderNote(HostOptions options) => options.DataDir is null ? " (removed afterwards)" : "";
}
