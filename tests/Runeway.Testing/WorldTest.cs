using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Randomness;

namespace Runeway.Testing;

/// <summary>
/// A fresh test world, current on the test's thread, with its log kept in memory; disposed
/// afterwards together with its throwaway data folder. Derive a test class from it (xunit makes
/// one instance of the class per test, so each test has its own world) or make one with
/// <c>using var t = new WorldTest();</c>. Step it synchronously; see the README's "Testing" section.
/// </summary>
public class WorldTest : IDisposable
{
    public WorldTest(WorldOptions? options = null)
    {
        World = new World(options ?? WorldOptions.ForTests());
        World.Log.AddSink(Log);
    }

    /// <summary>A test world whose random source starts from <paramref name="seed"/>.</summary>
    public WorldTest(int seed) : this(WorldOptions.ForTests(seed: seed)) { }

    public World World { get; }

    /// <summary>Everything the world logged since it was made.</summary>
    public MemoryLogSink Log { get; } = new();

    public IEnumerable<string> Infos => Log.Messages(LogLevel.Info);
    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>The calls that <see cref="Probe"/> components report, in order.</summary>
    public CallLog Calls { get; } = new();

    /// <summary>An active object with a probe named <paramref name="name"/> that writes to <see cref="Calls"/>.</summary>
    public Probe ProbeObject(string name, Transform? parent = null) =>
        World.CreateObject(name, parent).AddComponent<Probe>(p => p.Log = Calls);

    /// <summary>Steps 1 ms frames until the task is done; returns the real (clock) time it took.</summary>
    public double RunUntilDone(Task task, int maxFrames = 20_000)
    {
        double start = World.Clock.Now;
        Assert.True(World.RunUntil(() => task.IsCompleted, maxFrames, 0.001f), "the task never finished");
        return World.Clock.Now - start;
    }

    /// <summary>The result of a task that has already finished (the frames are stepped by the test).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not finished");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The first seed whose opening draws of the world's random source give these outcomes
    /// (true: above <paramref name="threshold"/>), so a test can ask for a given run of luck.
    /// </summary>
    public static int SeedFor(float threshold, params bool[] above)
    {
        for (int seed = 1; seed < 100_000; seed++)
        {
            var r = new RandomSource(seed);
            bool match = true;
            foreach (bool wanted in above)
            {
                if ((r.Range(0f, 1f) > threshold) != wanted) { match = false; break; }
            }
            if (match) return seed;
        }
        throw new InvalidOperationException("no seed found");
    }

    /// <summary>Disposes the world, which deletes its throwaway data folder.</summary>
    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
