using System.Collections;
using Runeway.Engine.Core;

namespace Runeway.Engine.Timing;

/// <summary>
/// Resumes every waiting sequence once per frame, after the update phase. A wait never ends in the
/// frame it began, so <c>yield return null</c> always means "the next frame", wherever the sequence
/// was started.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly World _world;
    // Room for a busy scene from the start: growing in the middle of a fight makes garbage there.
    private readonly List<Coroutine> _running = new(256);

    public CoroutineScheduler(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var co in _running) if (co.IsRunning) n++;
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        (owner.Coroutines ??= new List<Coroutine>(2)).Add(co);
        // The first stretch runs at once, as if the caller had called it directly.
        bool alive = _world.Guard(owner, "sequence", co, static c => c.Advance(c.Owner.World.Time));
        if (alive && co.IsRunning)
        {
            // Added during the resume pass it is visited in that pass, but its wait began this frame.
            _running.Add(co);
        }
        else
        {
            co.Stop();
            owner.Coroutines.Remove(co);
        }
        return co;
    }

    public void StopAll(Component owner)
    {
        var list = owner.Coroutines;
        if (list is null || list.Count == 0) return;
        foreach (var co in list) co.Stop();
        list.Clear();
    }

    public void Step()
    {
        if (_running.Count == 0) return;
        var time = _world.Time;
        bool finished = false;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning || (Resume(co, time) && !co.IsRunning)) finished = true;
        }
        // A sequence waiting for another that ended in this pass goes on in this frame too.
        for (int pass = 0; finished && pass < 8; pass++)
        {
            finished = false;
            for (int i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (co.Kind == WaitKind.OtherCoroutine && Resume(co, time) && !co.IsRunning) finished = true;
            }
        }
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsRunning) _running[write++] = co;
            else co.Owner.Coroutines?.Remove(co);
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>Advances <paramref name="co"/> when its wait is over; true when it ran (or failed).</summary>
    private bool Resume(Coroutine co, GameTime time)
    {
        if (!co.IsRunning) return false;
        bool ready;
        try { ready = co.IsReady(time); }
        catch (Exception e)
        {
            // A wait condition that throws ends its sequence, like a failure inside the sequence.
            _world.ReportCallbackError($"{co.Owner.GetType().Name} sequence wait on '{co.Owner.GameObject.Name}'", e);
            co.Stop();
            return true;
        }
        if (!ready) return false;
        bool alive = _world.Guard(co.Owner, "sequence", co, static c => c.Advance(c.Owner.World.Time));
        if (!alive) co.Stop();
        return true;
    }
}
