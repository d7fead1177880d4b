using System.Globalization;

namespace Runeway.Testing;

/// <summary>
/// How much the fuzz tests run, from the environment: RUNEWAY_FUZZ_INPUTS (inputs per fuzz test),
/// RUNEWAY_FUZZ_SEED (the seed all inputs derive from) and RUNEWAY_FUZZ_ONLY (replays the one input of that number a
/// failure named). Unset, the tests run a few thousand inputs from a fixed seed.
/// </summary>
public static class FuzzSettings
{
    public static int Inputs(int normal) => Number("RUNEWAY_FUZZ_INPUTS") ?? normal;

    public static int Seed => Number("RUNEWAY_FUZZ_SEED") ?? 1;

    public static int? Only => Number("RUNEWAY_FUZZ_ONLY");

    /// <summary>Threads for a run: two for the few thousand inputs of the normal run (other tests run beside it), more for long runs.</summary>
    public static int Workers(int inputs) => Math.Clamp(Environment.ProcessorCount / 2, 1, inputs > 10_000 ? 8 : 2);

    /// <summary>The inputs to run, by number: all of them, or only the one asked for.</summary>
    public static IEnumerable<int> Numbers(int normal) => Only is int only ? [only] : Enumerable.Range(0, Inputs(normal));

    /// <summary>The random source of input <paramref name="number"/>: the same every run for the same seed.</summary>
    public static Random RandomFor(int number) => new(unchecked(Seed * 1_000_003 + number));

    /// <summary>How to run one failing input again.</summary>
    public static string Replay(int number) => $"RUNEWAY_FUZZ_SEED={Seed} RUNEWAY_FUZZ_ONLY={number}";

    private static int? Number(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;
}
