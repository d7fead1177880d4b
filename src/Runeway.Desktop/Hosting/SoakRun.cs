using Runeway.Engine.Core;
using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// --soak N: the bot plays N levels back to back headless in one world (see <see cref="Soak"/>),
/// one line per level and a summary; exit code 0 when every check held, 10 when one failed.
/// Progress is kept in a throwaway folder unless --data-dir names one (it is then kept, with its log).
/// </summary>
internal static class SoakRun
{
    public const int FailedExitCode = 10;

    public static int Run(HostOptions options, int levels)
    {
        using var signals = new StopSignals();
        using var world = CheckWorld.Open(options, "runeway-soak", out string folder);
        if (world is null) return HeadlessLoop.ContentErrorExitCode;
        int seed = CheckWorld.SeedOf(options);
        Console.WriteLine($"Soak of {levels} levels, seed {seed}, data folder {folder}{CheckWorld.FolderNote(options)}");
        var report = new Soak(world, seed).Run(levels, level => Console.WriteLine(level), () => signals.StopRequested);
        Console.WriteLine(report.Summary());
        foreach (var failure in report.Failures) Console.WriteLine($"FAILED: {failure}");
        int code = report.Passed && !signals.StopRequested ? 0 : FailedExitCode;
        Console.WriteLine(code == 0 ? "Soak passed." : signals.StopRequested ? $"Soak stopped by {signals.Signal}." : "Soak failed.");
        world.EndRun(signals.Describe(code));
        return code;
    }
}
