using System.Globalization;
using Runeway.Desktop.Hosting;

namespace Runeway.Bench;

/// <summary>
/// Process start to the first presented frame: the game (started as `dotnet run -c Release` starts it)
/// against the bare raylib window program, both at 720x1280, in alternating rounds (the machine is noisy);
/// the same game not precompiled and its Debug build too, where they are built.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- startup [rounds] [other game executables]
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;
        if (ProcessRuns.WhyNotBuilt() is { } notBuilt)
        {
            Console.Error.WriteLine(notBuilt);
            return 2;
        }
        // Held for the whole run: the X server must not reset between two programs (see DisplayCheck).
        var (display, noWindow) = DisplayCheck.Open();
        using (display)
        {
            if (noWindow is not null)
            {
                Console.Error.WriteLine(noWindow);
                return 3;
            }
            string data = ProcessRuns.DataFolder();
            string[] gameArgs = ["--size", "720x1280", "--frames", "1", "--data-dir", data];
            var none = new Dictionary<string, string>();
            var kinds = new List<(string Name, string Path, string[] Args, Dictionary<string, string> Env)>
            {
                ("bare raylib window", ProcessRuns.Bare, ["--size", "720x1280", "--frames", "1"], none),
                ("game", ProcessRuns.Game, gameArgs, none),
                ("game without the warm-up", ProcessRuns.Game, gameArgs, new() { [WarmUp.Variable] = "0" }),
            };
            // The same game not precompiled, and the Debug build, where they are built: what precompiling gains.
            foreach (var (name, path) in ProcessRuns.OtherGameBuilds)
            {
                if (File.Exists(path)) kinds.Add((name, path, gameArgs, none));
            }
            // Any other build of the game named after the rounds (another branch's, another setting's), compared in the same run.
            foreach (string other in args.Skip(1)) kinds.Add(("game at " + other, Path.GetFullPath(other), gameArgs, none));
            var timeout = TimeSpan.FromSeconds(60);
            // One of each first: files into the page cache, the data folder's first save.
            foreach (var kind in kinds) Once(kind.Path, kind.Args, kind.Env, timeout);

            var times = kinds.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
            {
                // Each round starts with another kind, so none always follows the same one.
                for (int k = 0; k < kinds.Count; k++)
                {
                    int i = (k + round) % kinds.Count;
                    times[i].Add(Once(kinds[i].Path, kinds[i].Args, kinds[i].Env, timeout));
                }
            }
            Directory.Delete(data, recursive: true);
            double bare = ProcessRuns.Median(times[0]);
            Console.WriteLine($"Start-up: process start to the first presented frame, 720x1280, {rounds} rounds, min-median-max ({ProcessRuns.Machine}):");
            for (int k = 0; k < kinds.Count; k++)
            {
                string ratio = k == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"  {ProcessRuns.Median(times[k]) / bare:0.00}x the bare window");
                Console.WriteLine($"  {kinds[k].Name,-36} {ProcessRuns.Spread(times[k], "0"),15} ms{ratio}");
            }
        }
        return 0;
    }

    private static double Once(string path, string[] args, Dictionary<string, string> env, TimeSpan timeout)
    {
        var result = ProcessRuns.Run(path, args, timeout, env);
        if (result.ExitCode != 0 || result.FirstFrameMs is not { } ms)
            throw new InvalidOperationException($"{Path.GetFileName(path)} ended with code {result.ExitCode} without a first frame:\n{result.Output}");
        return ms;
    }
}
