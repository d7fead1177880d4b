using System.Diagnostics;

namespace Runeway.Testing;

/// <summary>One thread's share of a fuzz run; made on that thread, so it may own a world.</summary>
public interface IFuzzWorker : IDisposable
{
    /// <summary>Runs input <paramref name="number"/>; returns what went wrong, or null.</summary>
    string? Try(int number);
}

/// <summary>
/// Runs numbered fuzz inputs on one or more threads and collects the failures. An input that runs
/// longer than the stall limit is reported as a hang (its thread is left behind; the test fails).
/// </summary>
public static class FuzzLoop
{
    public const int MaxFailures = 20;

    public static List<string> Run(IReadOnlyList<int> numbers, int workers, Func<IFuzzWorker> start, TimeSpan stall)
    {
        var failures = new List<string>();
        int next = -1;
        var running = new RunningInput[Math.Max(1, workers)];
        var threads = new Task[running.Length];
        for (int w = 0; w < running.Length; w++)
        {
            var mine = running[w] = new RunningInput();
            threads[w] = Task.Factory.StartNew(() =>
            {
                using var worker = start();
                while (true)
                {
                    int i = Interlocked.Increment(ref next);
                    lock (failures) if (i >= numbers.Count || failures.Count >= MaxFailures) return;
                    mine.Begin(numbers[i]);
                    string? failure;
                    try { failure = worker.Try(numbers[i]); }
                    catch (Exception e) { failure = $"the check itself failed: {e}"; }
                    mine.End();
                    if (failure is not null) lock (failures) failures.Add($"input {numbers[i]} ({FuzzSettings.Replay(numbers[i])}): {failure}");
                }
            }, TaskCreationOptions.LongRunning);
        }
        while (!Task.WaitAll(threads, TimeSpan.FromMilliseconds(200)))
        {
            foreach (var r in running)
            {
                if (r.Hung(stall) is int hung)
                {
                    lock (failures) failures.Add($"input {hung} ({FuzzSettings.Replay(hung)}): still running after {stall.TotalSeconds} s");
                    return failures;
                }
            }
        }
        foreach (var t in threads.Where(t => t.IsFaulted)) failures.Add($"a worker failed: {t.Exception}");
        return failures;
    }

    private sealed class RunningInput
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _startedAt = -1;
        private int _number;

        public void Begin(int number)
        {
            _number = number;
            Volatile.Write(ref _startedAt, _clock.ElapsedMilliseconds);
        }

        public void End() => Volatile.Write(ref _startedAt, -1);

        public int? Hung(TimeSpan stall)
        {
            long started = Volatile.Read(ref _startedAt);
            return started >= 0 && _clock.ElapsedMilliseconds - started > stall.TotalMilliseconds ? _number : null;
        }
    }
}
