using Runeway.Desktop.Hosting;

namespace Runeway.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Build(Run).Parse(args).Invoke();

    private static int Run(HostOptions options)
    {
        // A check needs no window and no data folder of the player's: it plays in a throwaway one.
        if (options.CheckLevel is { } check) return LevelCheckRun.Run(check);
        if (WorldFactory.WhyNoDataFolder(options) is { } noData)
        {
            Console.Error.WriteLine(noData);
            return 5;
        }
        if (!options.Headless && DisplayCheck.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 3;
        }
        try
        {
            return options.Headless ? HeadlessLoop.Run(options) : HostLoop.Run(options);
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
