using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// --soak N: the bot plays N levels back to back headless in one world (see <see cref="Soak"/>),
/// one line per level and a summary; exit code 0 when every check held, 8 when one failed.
/// Progress is kept in a throwaway folder unless --data-dir names one (it is then kept, with its log).
/// </summary>
internal static class SoakRun
{
    public const int FailedExitCode = 10;

    public static int Run(HostOptions options, int levels)
    {
        using var signals = new StopSignals();
        string folder = options.DataDir ?? Path.Combine(Path.GetTempPath(), "runeway-soak", Guid.NewGuid().ToString("N"));
        int seed = options.Seed ?? 1;
        using var world = new World(new WorldOptions
        {
            DataFolder = folder,
            DeleteDataFolderOnDispose = options.DataDir is null,
            Language = options.Language,
            // Videos and other waits follow the frames: the soak plays alike on any machine, as fast as it can.
            Clock = new ManualClock(),
            RandomSeed = seed,
            LogToFile = true,
            AppName = WorldFactory.AppName,
        });
        world.Audio.Muted = true;
        if (GameSetup.Install(world, GameSetup.DefaultContentFolder, options.Magic) is { } error)
        {
            Console.Error.WriteLine($"Runeway: the game's content could not be loaded: {error}");
            return HeadlessLoop.ContentErrorExitCode;
        }
        Console.WriteLine($"Soak of {levels} levels, seed {seed}, data folder {folder}{(options.DataDir is null ? " (removed afterwards)" : "")}");
        var report = new Soak(world, seed).Run(levels, level => Console.WriteLine(level), () => signals.StopRequested);
        Console.WriteLine(report.Summary());
        foreach (var failure in report.Failures) Console.WriteLine($"FAILED: {failure}");
        int code = report.Passed && !signals.StopRequested ? 0 : FailedExitCode;
        Console.WriteLine(code == 0 ? "Soak passed." : signals.StopRequested ? $"Soak stopped by {signals.Signal}." : "Soak failed.");
        world.EndRun(signals.Describe(code));
        return code;
    }
}
