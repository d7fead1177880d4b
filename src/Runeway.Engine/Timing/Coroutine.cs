/*
 * Drives one iterator-based sequence as a small state machine. Advance runs the code up to a yield
 * that has to wait and records that wait in the fields; CoroutineScheduler then polls IsReady once
 * a frame or more and calls Advance again when it returns true. Nested iterators sit on a stack,
 * the innermost on top. IsRunning turns false when the stack runs empty or Stop is called, and
 * never turns true again.
 */
using System.Collections;
using Runeway.Engine.Core;

namespace Runeway.Engine.Timing;

/// <summary>A running timed sequence, bound to the component that started it.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind;
    /// <summary>The frame in which the current wait began; a wait never ends in that same frame.</summary>
    internal int WaitFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    internal Task? AwaitedTask;

    /// <summary>
    /// Also callable from inside the running sequence: Advance rechecks IsRunning after each
    /// MoveNext for that reason. Dropping the references leaves Kind unchanged, so IsReady must not
    /// be called afterwards.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Condition = null;
        Awaited = null;
        AwaitedTask = null;
    }

    internal bool IsReady(GameTime time)
    {
        // A wait begun in frame 5, or between frames 5 and 6, has WaitFrame 5 and can first end in
        // frame 6, even for zero seconds.
        if (time.FrameCount <= WaitFrame) return false;
        switch (Kind)
        {
            case WaitKind.NextFrame: return true;
            // The tolerance absorbs rounding in the summed frame times, which could otherwise cost
            // an extra frame.
            case WaitKind.ScaledTime: return time.Time >= ResumeAt - 1e-9;
            case WaitKind.UnscaledTime: return time.UnscaledTime >= ResumeAt - 1e-9;
            case WaitKind.Until: return Condition!();
            case WaitKind.While: return !Condition!();
            case WaitKind.OtherCoroutine: return !Awaited!.IsRunning;
            // Faulted and cancelled tasks count as completed too; their exception is not rethrown
            // here.
            case WaitKind.Task: return AwaitedTask!.IsCompleted;
            default: return true;
        }
    }

    /// <summary>Runs the sequence until its next wait; false once it has finished.</summary>
    internal bool Advance(GameTime time)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                // A sequence that stopped itself in its last stretch has no stack left to unwind.
                if (!IsRunning) return false;
                // The enclosing iterator, if there is one, carries on in this same call.
                _stack.Pop();
                continue;
            }
            if (!IsRunning) return false;
            WaitFrame = time.FrameInProgress;
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    return true;
                case WaitForSeconds w:
                    Kind = WaitKind.ScaledTime;
                    ResumeAt = time.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    Kind = WaitKind.UnscaledTime;
                    ResumeAt = time.UnscaledTime + w.Seconds;
                    return true;
                case WaitUntil w:
                    Kind = WaitKind.Until;
                    Condition = w.Condition;
                    // A condition already met costs no frame: the loop moves straight on to the
                    // next yield.
                    if (Condition()) continue;
                    return true;
                case WaitWhile w:
                    Kind = WaitKind.While;
                    Condition = w.Condition;
                    if (!Condition()) continue;
                    return true;
                case Coroutine other:
                    Kind = WaitKind.OtherCoroutine;
                    Awaited = other;
                    if (!other.IsRunning) continue;
                    return true;
                case Task task:
                    Kind = WaitKind.Task;
                    AwaitedTask = task;
                    if (task.IsCompleted) continue;
                    return true;
                case IEnumerator nested:
                    // The nested iterator starts at once, without waiting a frame.
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame, as a plain yield does.
                    Kind = WaitKind.NextFrame;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

internal enum WaitKind { NextFrame, ScaledTime, UnscaledTime, Until, While, OtherCoroutine, Task }
