namespace Runeway.Engine.Async;

/// <summary>A continuation that names its own kind for a recording (instead of the code it resumes).</summary>
internal interface IReplayKind
{
    uint ReplayKind { get; }
}

/// <summary>
/// Work done on another thread whose end is handed over on the main thread, by one continuation
/// posted when it finished: whoever awaits the task resumes in that frame's async phase. An await
/// of background work otherwise resumes at once when the work happened to be done already and in a
/// later frame when not, which a recording cannot follow; this way the end is always one posted
/// continuation, of a kind named after the work (a recording keeps its frame, a replay holds it for that frame).
/// </summary>
internal sealed class MainThreadDelivery<T> : IReplayKind
{
    private readonly MainThreadContext _main;
    private readonly Task<T> _work;
    private readonly TaskCompletionSource<T> _done = new();

    private MainThreadDelivery(MainThreadContext main, Task<T> work, uint kind)
    {
        _main = main;
        _work = work;
        ReplayKind = kind;
    }

    public uint ReplayKind { get; }

    public static Task<T> Deliver(MainThreadContext main, Task<T> work, string kindName)
    {
        var delivery = new MainThreadDelivery<T>(main, work, MainThreadContext.KindOfName(kindName));
        work.ContinueWith(static (_, s) => ((MainThreadDelivery<T>)s!).Arrived(), delivery, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return delivery._done.Task;
    }

    private void Arrived() => _main.Post(static s => ((MainThreadDelivery<T>)s!).Complete(), this);

    // On the main thread, in a frame: the awaiting code resumes right here.
    private void Complete()
    {
        if (_work.IsFaulted) _done.TrySetException(_work.Exception!.InnerExceptions);
        else if (_work.IsCanceled) _done.TrySetCanceled();
        else _done.TrySetResult(_work.Result);
    }
}
