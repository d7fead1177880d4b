using Runeway.Engine.Async;

namespace Runeway.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. The phases, in order:
    /// <list type="number">
    /// <item>Time: the frame time is scaled by the time scale; an injected frame-following clock advances.</item>
    /// <item>Scene: a scene load asked for in the last frame (or between frames) runs: the old scene goes and the
    /// builder runs. Its objects take part in this very frame, so the first picture of a scene shows it
    /// started and updated once, never as the builder left it.</item>
    /// <item>Start: components woken in earlier frames (or between frames) and now enabled get <c>Start</c>;
    /// a component woken during a frame starts in the next one.</item>
    /// <item>Physics: bodies move, contacts are found, trigger and collision callbacks run.</item>
    /// <item>UI input: the current touches press and release buttons.</item>
    /// <item>Update: every enabled component's <c>Update</c>.</item>
    /// <item>Sequences: waiting coroutines whose wait is over resume (a wait never ends in the frame it
    /// began; one waiting for another sequence resumes in the frame that one ends).</item>
    /// <item>Invocations: delayed and repeating calls that are due run.</item>
    /// <item>Late update: every enabled component's <c>LateUpdate</c>.</item>
    /// <item>Async: due real-time delays complete, then main-thread continuations run. This comes after
    /// late update so that a continuation (a loaded file, a video's result, a delay) finds the frame's
    /// component work done, update and late update alike, never between the two; and a delay with no
    /// time left that a late update starts resumes in this frame rather than the next.</item>
    /// <item>Commit: objects and components created this frame join the loop; those destroyed this
    /// frame (or whose delay ran out) are destroyed.</item>
    /// </list>
    /// The UI layout is computed on demand after the frame (the host reads it to draw).
    /// </summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping) throw new InvalidOperationException("World.Step was called from inside a frame of the same world.");
        var previousWorld = s_current.Value;
        var previousContext = SynchronizationContext.Current;
        MakeCurrent();
        _frameGate.Enter();
        _stepping = true;
        _stallGuard?.FrameStarted();
        try
        {
            Time.BeginFrame(unscaledDelta);
            if (Clock is ManualClock { FollowsFrames: true } manual) manual.Advance(Time.UnscaledDeltaTime);
            if (Scenes.IsLoadPending) LoadPendingScene();
            // Components woken between frames (by the host or a test) take part from this frame on.
            Lifecycle.Commit();
            Lifecycle.RunStarts();
            Physics.Step(Time.DeltaTime);
            UI.DispatchInput();
            Lifecycle.RunUpdates();
            Coroutines.Step();
            Invocations.Step();
            Lifecycle.RunLateUpdates();
            Async.CompleteDueDelays();
            MainThread.Pump(_reportAsyncFailure);
            Commit();
            Input.EndFrame();
            Time.EndFrame();
        }
        finally
        {
            _stepping = false;
            _frameGate.Exit();
            s_current.Value = previousWorld ?? this;
            SynchronizationContext.SetSynchronizationContext(previousContext ?? MainThread);
        }
        if (_rethrow && _pendingRethrow is { } failure)
        {
            _pendingRethrow = null;
            throw new CallbackFailedException(failure);
        }
    }

    private Exception? _pendingRethrow;

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds.</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames of <paramref name="delta"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="task"/> has finished, then returns or rethrows its failure.
    /// This is how tests wait for asynchronous game code: the test stays on its thread and the
    /// continuations run in the frames it steps. Between frames it waits up to a millisecond of real
    /// time for work on other threads. Throws <see cref="TimeoutException"/> after
    /// <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    public void RunUntilCompleted(Task task, float timeoutSeconds = 10f, float delta = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(task);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"The task did not finish within {timeoutSeconds} s of real time ({Time.FrameCount} frames).");
            }
            Step(delta);
            if (!task.IsCompleted && MainThread.Pending == 0) ((IAsyncResult)task).AsyncWaitHandle.WaitOne(1);
        }
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="RunUntilCompleted(Task, float, float)"/>
    public T RunUntilCompleted<T>(Task<T> task, float timeoutSeconds = 10f, float delta = 1f / 60f)
    {
        RunUntilCompleted((Task)task, timeoutSeconds, delta);
        return task.Result;
    }

    private void Commit()
    {
        if (_componentsToDestroy.Count > 0)
        {
            for (int i = 0; i < _componentsToDestroy.Count; i++) DestroyComponentNow(_componentsToDestroy[i]);
            _componentsToDestroy.Clear();
        }
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due <= now + 1e-9)
                {
                    var target = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    if (target.IsAlive) _destroyAtCommit.Add(target);
                }
            }
        }
        if (_destroyAtCommit.Count > 0)
        {
            // Destroying may ask for more destruction; those wait for the next commit.
            (_destroyBatch, _destroyAtCommit) = (_destroyAtCommit, _destroyBatch);
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyImmediate(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
        Lifecycle.Commit();
        RemoveDeadObjects();
    }

    private void LoadPendingScene()
    {
        Scenes.RunPending();
        RemoveDeadObjects();
    }

    private void RemoveDeadObjects()
    {
        if (!_objectsDirty) return;
        _objects.RemoveAll(static o => !o.IsAlive);
        _objectsDirty = false;
    }
}
