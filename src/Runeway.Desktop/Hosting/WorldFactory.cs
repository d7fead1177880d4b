using System.Reflection;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Storage;

namespace Runeway.Desktop.Hosting;

internal static class WorldFactory
{
    /// <summary>The lowest level of the game's log lines the console shows; log.txt keeps them all.</summary>
    public const LogLevel ConsoleLevel = LogLevel.Warning;

    /// <summary>The folder name of the game's progress below the per-user application data folder.</summary>
    public const string DataFolderName = "Runeway";

    /// <param name="seed">The random seed (a recording's); null draws one.</param>
    public static World Create(HostOptions options, int width, int height, int? seed = null)
    {
        var world = new World(Options(options, width, height, seed));
        // Silent headless too: a --mute or --volume given there means the same as in the window.
        world.Audio.Volume = options.Volume / 100f;
        world.Audio.Muted = options.Mute;
        world.Audio.ChosenByHost = options.Mute || options.VolumeGiven;
        return world;
    }

    private static WorldOptions Options(HostOptions options, int width, int height, int? seed) => new()
    {
        RandomSeed = seed,
        DataFolder = DataFolder(options),
        Language = options.Language,
        ScreenWidth = width,
        ScreenHeight = height,
        LogToFile = true,
        AppName = AppName,
        // Attached before the world loads its files, so a warning about a broken one reaches the console.
        // Only warnings and errors: the host's one-line messages must not drown in info lines, which log.txt keeps.
        LogSinks = [new ConsoleLogSink { MinimumLevel = ConsoleLevel }],
    };

    /// <summary>The folder progress is kept in: --data-dir, or the per-user data folder.</summary>
    public static string DataFolder(HostOptions options) => options.DataDir ?? DataFolders.Default(DataFolderName);

    /// <summary>
    /// One line saying why progress cannot be kept where the options say, or null when it can.
    /// Checked before anything opens, so a folder that cannot hold files is refused at start
    /// rather than found out at every save.
    /// </summary>
    public static string? WhyNoDataFolder(HostOptions options)
    {
        string folder = DataFolder(options);
        if (DataFolders.WhyUnusable(folder) is not { } why) return null;
        string hint = options.DataDir is null ? "choose a folder with --data-dir DIR" : "choose another folder with --data-dir DIR";
        return $"Runeway cannot keep progress: the data folder {folder} {why}; {hint}.";
    }

    /// <summary>"Runeway" and the version the build stamped on the executable.</summary>
    public static string AppName => "Runeway " + (typeof(WorldFactory).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "(no version)");

    /// <summary>Where the host's and the game's files are (fonts, pictures): content/ beside the executable.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
