using Runeway.Desktop.Hosting;

namespace Runeway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        BenchMarks.Mark("main");
        var parsed = CommandLine.Build(Run).Parse(args, CommandLine.Configuration);
        // --help is answered even beside a mistake; any other mistake is told in its own line first.
        if (parsed.Errors.Count > 0 && parsed.Action is not System.CommandLine.Help.HelpAction) return CommandLine.ReportErrors(parsed, Console.Error);
        BenchMarks.Mark("parsed");
        return parsed.Invoke();
    }

    private static int Run(HostOptions options)
    {
        // A check needs no window and no data folder of the player's: it plays in a throwaway one (as a replay does).
        if (options.CheckLevel is { } check) return LevelCheckRun.Run(check);
        if (options.CheckTexts) return TextCheckRun.Run();
        if ((options.DataDir is not null || (options.Soak is null && options.Monkey is null)) && options.Replay is null && WorldFactory.WhyNoDataFolder(options) is { } noData)
        {
            Console.Error.WriteLine(noData);
            return 5;
        }
        BenchMarks.Mark("data folder checked");
        // Headless on their own, in a throwaway data folder unless --data-dir names one.
        if (options.Soak is int levels) return SoakRun.Run(options, levels);
        if (options.Monkey is int frames) return MonkeyRun.Run(options, frames);
        IDisposable? display = null;
        if (!options.Headless)
        {
            (display, string? noWindow) = DisplayCheck.Open();
            if (noWindow is not null)
            {
                Console.Error.WriteLine(noWindow);
                return DisplayCheck.NoWindowExitCode;
            }
        }
        BenchMarks.Mark("display checked");
        try
        {
            // The checked display stays connected while the window opens its own connection.
            using (display) return options.Headless ? HeadlessLoop.Run(options) : HostLoop.Run(options);
        }
        catch (Exception e)
        {
            // One line that says what went wrong, then the details for a bug report.
            Console.Error.WriteLine($"Runeway stopped: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
