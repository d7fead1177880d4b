namespace Runeway.Engine.Async;

/// <summary>
/// Awaitable operations for game code. Awaiting them on the main thread resumes on the main thread.
/// Real-time delays are measured on the world's <see cref="IRealtimeClock"/> and complete when the
/// frame loop pumps the main-thread queue.
/// </summary>
public sealed class AsyncOps
{
    private readonly IRealtimeClock _clock;
    private readonly List<(double Due, TaskCompletionSource Source, CancellationToken Token)> _delays = new();

    internal AsyncOps(IRealtimeClock clock) => _clock = clock;

    public int PendingDelays => _delays.Count;

    /// <summary>Completes once <paramref name="milliseconds"/> of real time have passed, checked once per frame.</summary>
    public Task Delay(int milliseconds, CancellationToken token = default)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A delay cannot be negative.");
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_delays) _delays.Add((_clock.Now + milliseconds / 1000.0, source, token));
        return source.Task;
    }

    /// <summary>Runs <paramref name="work"/> on a background thread; its result is awaited like any task.</summary>
    public Task<T> RunInBackground<T>(Func<T> work) => Task.Run(work);

    public Task RunInBackground(Action work) => Task.Run(work);

    /// <summary>
    /// Polls <paramref name="flag"/> from a background thread every <paramref name="pollMilliseconds"/>
    /// of real time until it reads true. The flag must be safe to read off the main thread.
    /// </summary>
    public Task WaitUntilAsync(Func<bool> flag, int pollMilliseconds = 10, CancellationToken token = default) =>
        Task.Run(async () =>
        {
            while (!flag())
            {
                token.ThrowIfCancellationRequested();
                await Task.Delay(pollMilliseconds, token).ConfigureAwait(false);
            }
        }, token);

    /// <summary>Completes the delays that are due; run by the frame loop on the main thread.</summary>
    internal void CompleteDueDelays()
    {
        lock (_delays)
        {
            if (_delays.Count == 0) return;
            double now = _clock.Now;
            for (int i = _delays.Count - 1; i >= 0; i--)
            {
                var (due, source, token) = _delays[i];
                if (token.IsCancellationRequested)
                {
                    source.TrySetCanceled(token);
                    _delays.RemoveAt(i);
                }
                else if (now >= due - 1e-9)
                {
                    source.TrySetResult();
                    _delays.RemoveAt(i);
                }
            }
        }
    }
}
