using System.Collections;
using Runeway.Engine.Core;

namespace Runeway.Engine.Timing;

/// <summary>Resumes every waiting sequence once per frame, after the update phase.</summary>
internal sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _started = new();
    private bool _stepping;

    public CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count + _started.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        (owner.Coroutines ??= new List<Coroutine>(2)).Add(co);
        // The first stretch runs at once, as if the caller had called it directly.
        bool alive = _world.Guard(owner, "sequence", co, static c => c.Advance(c.Owner.World.Time));
        if (alive && co.IsRunning)
        {
            // A sequence started during the resume phase first waits until the next frame.
            (_stepping ? _started : _running).Add(co);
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
        _stepping = true;
        var time = _world.Time;
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsRunning && co.IsReady(time))
            {
                bool alive = _world.Guard(co.Owner, "sequence", co, static c => c.Advance(c.Owner.World.Time));
                if (!alive) co.Stop();
            }
            if (co.IsRunning) _running[write++] = co;
            else co.Owner.Coroutines?.Remove(co);
        }
        _running.RemoveRange(write, _running.Count - write);
        _stepping = false;
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
    }
}
