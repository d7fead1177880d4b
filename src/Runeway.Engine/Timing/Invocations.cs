using Runeway.Engine.Core;

namespace Runeway.Engine.Timing;

/// <summary>Delayed and repeating calls bound to a component, counted in scaled time.</summary>
internal sealed class Invocations
{
    private readonly World _world;
    // Room for a busy scene from the start: growing in the middle of a fight makes garbage there.
    private readonly List<Entry> _entries = new(64);

    public Invocations(World world) => _world = world;

    private sealed class Entry
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Every;
        public bool Cancelled;
    }

    public void Add(Component owner, Action action, float delay, float every)
    {
        _entries.Add(new Entry { Owner = owner, Action = action, Due = _world.Time.Time + Math.Max(0f, delay), Every = every });
    }

    public void Cancel(Component owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (action is null || e.Action == action)) e.Cancelled = true;
        }
    }

    public bool Has(Component owner)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && !e.Cancelled) return true;
        }
        return false;
    }

    public void Step()
    {
        if (_entries.Count == 0) return;
        double now = _world.Time.Time;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            // A repeating call that fell several periods behind in one long frame runs once per period.
            while (!e.Cancelled && e.Due <= now + 1e-9)
            {
                if (!e.Owner.IsAlive) { e.Cancelled = true; break; }
                if (e.Every > 0f) e.Due += e.Every;
                else e.Cancelled = true;
                if (e.Owner.GameObject.ActiveInHierarchy) _world.Guard(e.Owner, "invoke", e.Action, static a => a());
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
