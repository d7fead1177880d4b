using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;

namespace Runeway.Desktop.Hosting;

internal static class WorldFactory
{
    public static World Create(HostOptions options, int width, int height) => new(new WorldOptions
    {
        DataFolder = options.DataDir,
        Language = options.Language,
        ScreenWidth = width,
        ScreenHeight = height,
        LogToFile = true,
        // Attached before the world loads its files, so a warning about a broken one reaches the console.
        LogSinks = [new ConsoleLogSink()],
    });

    /// <summary>Where the host's and the game's files are (fonts, pictures): content/ beside the executable.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
