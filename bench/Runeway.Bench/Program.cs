/*
 * Picks a benchmark by the first argument: a known name gets the remaining arguments and its
 * result becomes the exit code, while anything else, including no arguments, goes whole to
 * BenchmarkDotNet and ends with 0.
 */
using BenchmarkDotNet.Running;

namespace Runeway.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmark runs its own frames: BenchmarkDotNet's processes cannot hold a window.
        if (args.Length > 0 && args[0] == "desktop") return DesktopFrameBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "hitches") return HitchBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "sim") return SimulationBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "load") return LevelLoadBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "startup") return StartupBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "memory") return MemoryBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
