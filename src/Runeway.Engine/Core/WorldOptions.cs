using Runeway.Engine.Async;
using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Core;

/// <summary>How a world is set up. Defaults suit the game; tests override the folders and the clock.</summary>
public sealed class WorldOptions
{
    /// <summary>Where progress is kept (the host picks it, e.g. <see cref="Storage.DataFolders.Default"/> with the game's name).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Delete <see cref="DataFolder"/> with everything in it at <see cref="World.Dispose"/>, after the last save: for throwaway folders.</summary>
    public bool DeleteDataFolderOnDispose { get; init; }

    /// <summary>Real-time clock for delays; default the system clock.</summary>
    public IRealtimeClock? Clock { get; init; }

    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;

    /// <summary>Overrides the device's language list (first entry wins), e.g. "ru".</summary>
    public string? Language { get; init; }

    /// <summary>Seed of the world's random source; null draws one from the system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// When true a failure inside a component callback is rethrown out of <see cref="World.Step"/>
    /// after being logged; when false (the game) it is logged and the frame goes on.
    /// </summary>
    public bool RethrowCallbackErrors { get; init; }

    /// <summary>Also write the log to "log.txt" in the data folder (bounded; see <see cref="FileLogSink"/>).</summary>
    public bool LogToFile { get; init; }

    /// <summary>Name and version written at the start of each run in "log.txt"; default: the entry assembly's name and informational version.</summary>
    public string? AppName { get; init; }

    /// <summary>
    /// Sinks attached to the log before anything else is set up, so they also hear what the world
    /// reports while it is built (a broken preference file set aside, for one).
    /// </summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>
    /// When set, main-thread continuations that have waited this long of real time with no frame
    /// run are run off the main thread and reported as a failure (see <see cref="World"/>'s
    /// remarks on testing). Off in the game; on in <see cref="ForTests"/>, where the only way to
    /// get there is a test that awaited instead of stepping, which would otherwise hang for good.
    /// </summary>
    public TimeSpan? StallTimeout { get; init; }

    /// <summary>
    /// Start of the path of every throwaway folder of this test run: "runeway-tests" in the temp
    /// folder, then a name prefix of this process, so a run can find what it left behind.
    /// </summary>
    public static string TestFolderPrefix { get; } =
        Path.Combine(Path.GetTempPath(), "runeway-tests", $"{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..6]}-");

    /// <summary>
    /// Options for tests: a clock that follows the frames and a throwaway data folder, deleted when
    /// the world is disposed (a folder the test names is the test's own and stays).
    /// </summary>
    public static WorldOptions ForTests(string? dataFolder = null, int seed = 1, string? language = null) => new()
    {
        Language = language,
        DataFolder = dataFolder ?? TestFolderPrefix + Guid.NewGuid().ToString("N"),
        DeleteDataFolderOnDispose = dataFolder is null,
        Clock = new ManualClock(),
        RandomSeed = seed,
        RethrowCallbackErrors = true,
        StallTimeout = TimeSpan.FromSeconds(3),
    };
}
