using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Game;

namespace Runeway.EconomyChild;

/// <summary>
/// <c>shop-loop DIR SEED [WARM-DIR]</c>: installs the game headless on the data folder DIR with the
/// shipped content, waits for the item files, then banks gems, buys, selects and counts videos
/// over and over (see <see cref="ShopLoop"/>), printing one line per completed save; the test kills
/// it at random moments. Warnings and errors of the game go to standard error. With WARM-DIR it
/// first plays the same start once on that throwaway folder (removed afterwards), prints
/// <see cref="WarmLine"/>, and waits for a line on standard input before it touches DIR: the test
/// starts the next child while the last one runs, so a round costs the start of the game, not of the runtime.
/// </summary>
public static class Program
{
    public const int ContentErrorExitCode = 4;

    public const string WarmLine = "warm";

    private const int WarmRounds = 4;

    public static int Main(string[] args)
    {
        if (args.Length is not (3 or 4) || args[0] != "shop-loop" || !int.TryParse(args[2], out int seed)) return Usage();
        if (args.Length == 4)
        {
            if (WarmUp(args[3], seed) is int failed) return failed;
            Console.WriteLine(WarmLine);
            Console.ReadLine();
        }
        return ShopOn(args[1], seed);
    }

    /// <summary>Starts the game once on a throwaway folder, so the code it runs is compiled.</summary>
    private static int? WarmUp(string folder, int seed)
    {
        using var world = new World(new WorldOptions { DataFolder = folder, DeleteDataFolderOnDispose = true, RandomSeed = seed });
        if (GameSetup.Install(world) is { } contentError)
        {
            Console.Error.WriteLine($"the game's content could not be loaded: {contentError}");
            return ContentErrorExitCode;
        }
        // A few rounds of the loop too: a bank, a purchase and selections.
        var rounds = ShopLoop.Run(world, new Random(seed), TextWriter.Null, rounds: WarmRounds);
        while (!rounds.IsCompleted)
        {
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
        rounds.GetAwaiter().GetResult();
        return null;
    }

    private static int ShopOn(string dataFolder, int seed)
    {
        var options = new WorldOptions
        {
            DataFolder = dataFolder,
            RandomSeed = seed,
            LogSinks = [new ConsoleLogSink { MinimumLevel = LogLevel.Warning }],
        };
        using var world = new World(options);
        if (GameSetup.Install(world) is { } contentError)
        {
            Console.Error.WriteLine($"the game's content could not be loaded: {contentError}");
            return ContentErrorExitCode;
        }
        var loop = ShopLoop.Run(world, new Random(seed), Console.Out);
        // The loop's awaits resume on this thread, inside the frames.
        while (!loop.IsCompleted)
        {
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
        loop.GetAwaiter().GetResult();
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Runeway.EconomyChild shop-loop DIR SEED [WARM-DIR]");
        return 64;
    }
}
