using System.Collections.Concurrent;

namespace Runeway.Engine.Async;

/// <summary>
/// The synchronization context of the engine's main thread. Continuations posted to it from any
/// thread run when the frame loop pumps it, once per frame (see <see cref="Core.World.Step"/>).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId;

    public MainThreadContext(int mainThreadId) => _mainThreadId = mainThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what is queued, including continuations that those callbacks queue in turn, up to
    /// <paramref name="limit"/> callbacks so that a self-reposting loop cannot stall the frame.
    /// </summary>
    internal void Pump(Action<Exception> onError, int limit = 10_000)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int n = 0; n < limit && _queue.TryDequeue(out var item); n++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { onError(e); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
