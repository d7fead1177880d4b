namespace Runeway.Engine.Async;

/// <summary>
/// Awaitable operations for game code. Awaiting them on the main thread resumes on the main thread.
/// Real-time delays are measured on the world's <see cref="IRealtimeClock"/> and complete when the
/// frame loop pumps the main-thread queue.
/// </summary>
public sealed class AsyncOps
{
    private readonly IRealtimeClock _clock;
    private readonly List<(double Due, TaskCompletionSource Source, CancellationToken Token, uint Number)> _delays = new();
    private uint _nextNumber;

    private readonly MainThreadContext? _main;

    internal AsyncOps(IRealtimeClock clock, MainThreadContext? main = null)
    {
        _clock = clock;
        _main = main;
    }

    public int PendingDelays => _delays.Count;

    /// <summary>Recording or replaying when the delays end; null ends them by the clock (see <see cref="FrameCompletions"/>).</summary>
    public FrameCompletions? Completions { get; set; }

    /// <summary>Completes once <paramref name="milliseconds"/> of real time have passed, checked once per frame.</summary>
    public Task Delay(int milliseconds, CancellationToken token = default)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A delay cannot be negative.");
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Numbered in the order asked for, so a replay names the same delay.
        lock (_delays) _delays.Add((_clock.Now + milliseconds / 1000.0, source, token, _nextNumber++ & ~FrameCompletions.CancelledBit));
        return source.Task;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a background thread; its result is awaited like any task, and
    /// handed over on the main thread in a frame (so a recording can name the frame).
    /// </summary>
    public Task<T> RunInBackground<T>(Func<T> work) => _main is { } main ? main.Deliver(Task.Run(work), KindName("background", work)) : Task.Run(work);

    public Task RunInBackground(Action work) => _main is { } main ? main.Deliver(Task.Run(work), KindName("background", work)) : Task.Run(work);

    private static string KindName(string what, Delegate work) => what + ":" + work.Method.DeclaringType + "." + work.Method.Name;

    /// <summary>
    /// Polls <paramref name="flag"/> from a background thread every <paramref name="pollMilliseconds"/>
    /// of real time until it reads true. The flag must be safe to read off the main thread.
    /// </summary>
    public Task WaitUntilAsync(Func<bool> flag, int pollMilliseconds = 10, CancellationToken token = default)
    {
        var poll = Task.Run(async () =>
        {
            while (!flag())
            {
                token.ThrowIfCancellationRequested();
                await Task.Delay(pollMilliseconds, token).ConfigureAwait(false);
            }
        }, token);
        return _main is { } main ? main.Deliver(poll, KindName("wait-until", flag)) : poll;
    }

    /// <summary>Completes the delays that are due; run by the frame loop on the main thread.</summary>
    internal void CompleteDueDelays()
    {
        lock (_delays)
        {
            if (Completions is { Replaying: true } replay)
            {
                EndRecorded(replay);
                return;
            }
            if (_delays.Count == 0) return;
            double now = _clock.Now;
            var recording = Completions;
            for (int i = _delays.Count - 1; i >= 0; i--)
            {
                var (due, source, token, number) = _delays[i];
                if (token.IsCancellationRequested)
                {
                    recording?.AddDelay(number | FrameCompletions.CancelledBit);
                    _delays.RemoveAt(i);
                    source.TrySetCanceled(token);
                }
                else if (now >= due - 1e-9)
                {
                    recording?.AddDelay(number);
                    _delays.RemoveAt(i);
                    source.TrySetResult();
                }
            }
        }
    }

    /// <summary>Replaying: exactly the delays that ended in this frame when it was recorded, in that order, whatever the clock says.</summary>
    private void EndRecorded(FrameCompletions replay)
    {
        for (int r = 0; r < replay.DelayCount; r++)
        {
            uint entry = replay.Delay(r);
            uint number = entry & ~FrameCompletions.CancelledBit;
            int i = _delays.Count - 1;
            while (i >= 0 && _delays[i].Number != number) i--;
            if (i < 0)
            {
                replay.Failure ??= $"delay {number} ended in this frame when it was recorded, but it was never asked for (or has ended already)";
                continue;
            }
            var (_, source, token, _) = _delays[i];
            _delays.RemoveAt(i);
            if ((entry & FrameCompletions.CancelledBit) != 0) source.TrySetCanceled(token);
            else source.TrySetResult();
        }
    }
}
