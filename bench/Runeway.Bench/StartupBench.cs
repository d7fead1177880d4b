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
        if (args.Length > 0 && args[0] == "marks") return Marks(args.Skip(1).ToArray());
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;
        if (ProcessRuns.WhyNotBuilt() is { } notBuilt)
        {
            Console.Error.WriteLine(notBuilt);
            return 2;
        }
        return ProcessRuns.WithDisplay(() =>
        {
            string data = ProcessRuns.DataFolder();
            string[] gameArgs = ["--size", "720x1280", "--frames", "1", "--data-dir", data];
            var none = new Dictionary<string, string>();
            var kinds = new List<(string Name, string Path, string[] Args, Dictionary<string, string> Env)>
            {
                ("bare raylib window", ProcessRuns.Bare, ["--size", "720x1280", "--frames", "1"], none),
                ("game", ProcessRuns.Game, gameArgs, none),
                ("game without the warm-up", ProcessRuns.Game, gameArgs, new() { [WarmUp.Variable] = "0" }),
                ("game, window opened before the world", ProcessRuns.Game, gameArgs, new() { [Desktop.Window.WindowOpening.Variable] = "0" }),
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
            return 0;
        });
    }

    /// <summary>
    /// startup marks [starts] [game executable]: the game's start step by step, each step's median time since the
    /// process was started over the starts (main thread and workers), to see what the first frame waits for.
    /// </summary>
    private static int Marks(string[] args)
    {
        int starts = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;
        string game = args.Length > 1 ? Path.GetFullPath(args[1]) : ProcessRuns.Game;
        return ProcessRuns.WithDisplay(() =>
        {
            string data = ProcessRuns.DataFolder();
            string[] gameArgs = ["--size", "720x1280", "--frames", "1", "--data-dir", data];
            var timeout = TimeSpan.FromSeconds(60);
            ProcessRuns.Run(game, gameArgs, timeout);
            var byName = new Dictionary<string, List<double>>();
            var order = new List<string>();
            for (int i = 0; i < starts; i++)
            {
                var result = ProcessRuns.Run(game, gameArgs, timeout);
                foreach (var (name, ms) in result.Marks)
                {
                    if (!byName.TryGetValue(name, out var list)) { byName[name] = list = []; order.Add(name); }
                    list.Add(ms);
                }
                if (result.FirstFrameMs is { } first)
                {
                    if (!byName.TryGetValue("first frame presented", out var list)) { byName["first frame presented"] = list = []; order.Add("first frame presented"); }
                    list.Add(first);
                }
            }
            Directory.Delete(data, recursive: true);
            Console.WriteLine($"Start-up of {game}, {starts} starts: each step's time since the process was started, min-median-max:");
            foreach (string name in order.OrderBy(k => ProcessRuns.Median(byName[k])))
                Console.WriteLine($"  {name,-40} {ProcessRuns.Spread(byName[name], "0"),15} ms");
            return 0;
        });
    }

    private static double Once(string path, string[] args, Dictionary<string, string> env, TimeSpan timeout)
    {
        var result = ProcessRuns.Run(path, args, timeout, env);
        if (result.ExitCode != 0 || result.FirstFrameMs is not { } ms)
            throw new InvalidOperationException($"{Path.GetFileName(path)} ended with code {result.ExitCode} without a first frame:\n{result.Output}");
        return ms;
    }
}
