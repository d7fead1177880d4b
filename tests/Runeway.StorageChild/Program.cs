using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;

namespace Runeway.StorageChild;

/// <summary>
/// <c>save-loop DIR</c>: stores a counter (and a text that depends on it) in DIR's preference store
/// and flushes, over and over, printing each counter value once its save has completed; the test
/// kills it at random moments. <c>open DIR</c>: builds a world on DIR, prints what it logged,
/// saves one value and prints whether that worked.
/// </summary>
public static class Program
{
    public const string CounterKey = "counter";
    public const string PaddingKey = "padding";

    /// <summary>The text stored with counter value <paramref name="n"/>: its length varies, so a mixed-up file shows.</summary>
    public static string PaddingFor(int n) => new((char)('a' + n % 26), 1 + n % 3000);

    public static int Main(string[] args)
    {
        if (args.Length != 2) return Usage();
        var options = new WorldOptions { DataFolder = args[1], Clock = new ManualClock(), LogSinks = [new ConsoleLogSink()], LogToFile = args[0] == "open" };
        using var world = new World(options);
        switch (args[0])
        {
            case "save-loop":
                var prefs = world.Prefs;
                for (int n = prefs.GetInt(CounterKey) + 1; ; n++)
                {
                    prefs.SetInt(CounterKey, n);
                    prefs.SetString(PaddingKey, PaddingFor(n));
                    if (!prefs.Flush()) return 2;
                    Console.WriteLine(n);
                }
            case "open":
                world.Prefs.SetInt("opened", world.Prefs.GetInt("opened") + 1);
                Console.WriteLine($"saved: {world.Prefs.Flush()}");
                return 0;
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Runeway.StorageChild save-loop|open DIR");
        return 64;
    }
}
