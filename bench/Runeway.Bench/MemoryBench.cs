using System.Globalization;
using Runeway.Desktop.Hosting;

namespace Runeway.Bench;

/// <summary>
/// Peak resident memory (VmHWM): the bot playing a level in the window, the game's idle screen, and the
/// bare raylib window, each for the same number of frames at 720x1280 with vsync off, in alternating rounds.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- memory [rounds] [frames] [level]
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        int rounds = Arg(args, 0, 5), frames = Arg(args, 1, 600), level = Arg(args, 2, 10);
        if (ProcessRuns.WhyNotBuilt() is { } notBuilt)
        {
            Console.Error.WriteLine(notBuilt);
            return 2;
        }
        var (display, noWindow) = DisplayCheck.Open();
        using (display)
        {
            if (noWindow is not null)
            {
                Console.Error.WriteLine(noWindow);
                return 3;
            }
            string count = frames.ToString(CultureInfo.InvariantCulture);
            var timeout = TimeSpan.FromSeconds(60 + frames / 10);
            var kinds = new (string Name, string Path, Func<string[]> Args)[]
            {
                ("bare raylib window", ProcessRuns.Bare, () => ["--size", "720x1280", "--frames", count, "--no-vsync"]),
                ("game, idle screen", ProcessRuns.Game, () => ["--size", "720x1280", "--frames", count, "--no-vsync", "--data-dir", ProcessRuns.DataFolder(level - 1)]),
                ($"game, bot playing level {level}", ProcessRuns.Game, () => ["--size", "720x1280", "--frames", count, "--no-vsync", "--autoplay", "--data-dir", ProcessRuns.DataFolder(level - 1)]),
            };
            var peaks = kinds.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
            {
                for (int k = 0; k < kinds.Length; k++)
                {
                    // Each round starts with another kind, so none always runs first.
                    int i = (k + round) % kinds.Length;
                    string[] a = kinds[i].Args();
                    var result = ProcessRuns.Run(kinds[i].Path, a, timeout);
                    if (result.ExitCode != 0 || result.PeakKilobytes is not { } kb)
                        throw new InvalidOperationException($"{kinds[i].Name} ended with code {result.ExitCode} without its peak:\n{result.Output}");
                    peaks[i].Add(kb / 1024.0);
                    int dataAt = Array.IndexOf(a, "--data-dir");
                    if (dataAt >= 0) Directory.Delete(a[dataAt + 1], recursive: true);
                }
            }
            double bare = ProcessRuns.Median(peaks[0]);
            Console.WriteLine($"Peak resident memory, 720x1280, {frames} frames, vsync off, {rounds} rounds, min-median-max ({ProcessRuns.Machine}):");
            for (int k = 0; k < kinds.Length; k++)
            {
                string ratio = k == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"  {ProcessRuns.Median(peaks[k]) / bare:0.00}x the bare window");
                Console.WriteLine($"  {kinds[k].Name,-30} {ProcessRuns.Spread(peaks[k], "0.0")} MB{ratio}");
            }
        }
        return 0;
    }

    private static int Arg(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
}
