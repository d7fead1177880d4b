using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Game;

namespace Runeway.EconomyChild;

/// <summary>
/// <c>shop-loop DIR SEED</c>: installs the game headless on the data folder DIR with the shipped
/// content, waits for the item files, then banks gems, buys, selects and counts videos over and
/// over (see <see cref="ShopLoop"/>), printing one line per completed save; the test kills it at
/// random moments. Warnings and errors of the game go to standard error.
/// </summary>
public static class Program
{
    public const int ContentErrorExitCode = 4;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "shop-loop" || !int.TryParse(args[2], out int seed)) return Usage();
        var options = new WorldOptions
        {
            DataFolder = args[1],
            RandomSeed = seed,
            LogSinks = [new ConsoleLogSink { MinimumLevel = LogLevel.Warning }],
        };
        using var world = new World(options);
        if (GameSetup.Install(world) is { } contentError)
        {
            Console.Error.WriteLine($"the game's content could not be loaded: {contentError}");
            return ContentErrorExitCode;
        }
        var loop = ShopLoop.Run(world, new Random(seed));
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
        Console.Error.WriteLine("usage: Runeway.EconomyChild shop-loop DIR SEED");
        return 64;
    }
}
