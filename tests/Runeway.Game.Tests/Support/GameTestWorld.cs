using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Randomness;

namespace Runeway.Game.Tests.Support;

/// <summary>A fresh test world with its log kept in memory.</summary>
public class GameTestWorld : IDisposable
{
    public GameTestWorld(int seed = 1)
    {
        World = new World(WorldOptions.ForTests(seed: seed));
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public IEnumerable<string> Infos => Log.Messages(LogLevel.Info);
    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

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
    /// (true: above <paramref name="threshold"/>), so a test can ask for a ready or missing video.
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

    public virtual void Dispose() => World.Dispose();
}
