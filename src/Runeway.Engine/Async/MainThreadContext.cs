using System.Collections.Concurrent;

namespace Runeway.Engine.Async;

/// <summary>
/// The synchronization context of the engine's main thread. Continuations posted to it from any
/// thread run when the frame loop pumps it, once per frame (see <see cref="Core.World.Step"/>).
/// With <see cref="Completions"/> set, a frame writes down the kind of every continuation it ran
/// (recording), or runs exactly the recorded kinds in their order (replaying; see <see cref="FrameCompletions"/>).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId;
    // Replaying: continuations taken from the queue that wait for their recorded frame, and a signal of new arrivals.
    private readonly List<(SendOrPostCallback Callback, object? State, uint Kind)> _held = new();
    private readonly ManualResetEventSlim _arrived = new();
    private readonly Dictionary<object, uint> _kinds = new();

    public MainThreadContext(int mainThreadId) => _mainThreadId = mainThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count + _held.Count;

    /// <summary>Recording or replaying the frames' continuations; null runs whatever is queued.</summary>
    public FrameCompletions? Completions { get; set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _arrived.Set();
    }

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
            if (Completions is { Replaying: true } replay) PumpRecorded(onError, replay);
            else
            {
                var recording = Completions;
                for (int n = 0; n < limit && _queue.TryDequeue(out var item); n++)
                {
                    recording?.AddContinuation(KindOf(item.Callback, item.State));
                    Run(item.Callback, item.State, onError);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private static void Run(SendOrPostCallback callback, object? state, Action<Exception> onError)
    {
        try { callback(state); }
        catch (Exception e) { onError(e); }
    }

    /// <summary>The recorded kinds in their order: each from what is held or queued, waited for when it has not arrived.</summary>
    private void PumpRecorded(Action<Exception> onError, FrameCompletions replay)
    {
        for (int i = 0; i < replay.ContinuationCount; i++)
        {
            uint kind = replay.Continuation(i);
            int at = TakeInto(kind);
            if (at < 0)
            {
                long deadline = Environment.TickCount64 + (long)replay.WaitForContinuation.TotalMilliseconds;
                while (at < 0)
                {
                    _arrived.Reset();
                    at = TakeInto(kind);
                    if (at >= 0) break;
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0)
                    {
                        replay.Failure ??= $"a continuation ({kind:x8}) that ran in this frame when it was recorded did not come within {replay.WaitForContinuation.TotalSeconds:0} s";
                        return;
                    }
                    _arrived.Wait(TimeSpan.FromMilliseconds(left));
                }
            }
            var item = _held[at];
            _held.RemoveAt(at);
            Run(item.Callback, item.State, onError);
        }
    }

    internal static uint KindOfName(string name)
    {
        uint kind = 2166136261u;
        foreach (char c in name) kind = (kind ^ c) * 16777619u;
        return kind;
    }

    /// <summary>
    /// The end of <paramref name="work"/> (done on another thread) handed over in a frame, by one
    /// continuation of the kind <paramref name="kindName"/>: whoever awaits the task returned resumes on the main thread then.
    /// </summary>
    public Task<T> Deliver<T>(Task<T> work, string kindName) => MainThreadDelivery<T>.Deliver(this, work, kindName);

    /// <inheritdoc cref="Deliver{T}(Task{T}, string)"/>
    public Task Deliver(Task work, string kindName) => Deliver(work.ContinueWith(static t =>
    {
        t.GetAwaiter().GetResult();
        return true;
    }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default), kindName);

    /// <summary>Moves what is queued to the held ones; the index of the first held of <paramref name="kind"/>, or -1.</summary>
    private int TakeInto(uint kind)
    {
        while (_queue.TryDequeue(out var item)) _held.Add((item.Callback, item.State, KindOf(item.Callback, item.State)));
        for (int i = 0; i < _held.Count; i++) if (_held[i].Kind == kind) return i;
        return -1;
    }

    /// <summary>
    /// A stable name of the code a continuation resumes (the async method's state machine, the
    /// delegate's class), hashed: the same in every run of the same build, whatever thread posted it.
    /// </summary>
    internal uint KindOf(SendOrPostCallback callback, object? state)
    {
        if (state is IReplayKind named) return named.ReplayKind;
        object subject = state is Delegate d ? d : state ?? callback;
        object key = subject is Delegate del ? (object?)del.Target?.GetType() ?? del.Method : subject.GetType();
        if (_kinds.TryGetValue(key, out uint kind)) return kind;
        string name = key is System.Reflection.MethodInfo m ? m.DeclaringType + "." + m.Name : key.ToString() ?? "";
        kind = KindOfName(name);
        _kinds[key] = kind;
        return kind;
    }
}
