namespace Runeway.Engine.Core;

public sealed partial class World
{
    internal void Guard(Component c, string phase, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportCallbackError($"{c.GetType().Name}.{phase} on '{c.GameObject.Name}'", e); }
    }

    internal bool Guard<TState>(Component c, string phase, TState state, Func<TState, bool> call)
    {
        try { return call(state); }
        catch (Exception e)
        {
            ReportCallbackError($"{c.GetType().Name} {phase} on '{c.GameObject.Name}'", e);
            return false;
        }
    }

    internal void Guard<TState>(Component c, string phase, TState state, Action<TState> call)
    {
        try { call(state); }
        catch (Exception e) { ReportCallbackError($"{c.GetType().Name} {phase} on '{c.GameObject.Name}'", e); }
    }

    internal void ReportCallbackError(string where, Exception e)
    {
        _callbackErrors.Add(e);
        Log.Error("{0} failed: {1}", where, e);
        _pendingRethrow ??= e;
    }

    /// <summary>
    /// Run by the stall guard off the main thread: continuations have waited too long for a frame,
    /// so nothing is stepping this world. They run here (never at the same time as a frame) so that a
    /// test that awaited instead of stepping ends instead of hanging, and the failure is recorded.
    /// </summary>
    internal void RunStalledContinuations(TimeSpan waited)
    {
        lock (_frameGate)
        {
            if (_disposed || _stepping || MainThread.Pending == 0) return;
            if (StallMessage is null)
            {
                StallMessage = $"Main-thread continuations waited {waited.TotalSeconds:0.#} s for a frame that never came, so they were run off the main thread. " +
                    "A test awaited on the world's thread: step the world instead (world.RunUntilCompleted(task)), or step it more often.";
                ReportCallbackError("the main-thread queue", new InvalidOperationException(StallMessage));
            }
            MainThread.Pump(_reportAsyncFailure);
        }
    }

    /// <summary>Set once the stall guard has had to run continuations; disposing then fails with it.</summary>
    internal string? StallMessage { get; private set; }
}
