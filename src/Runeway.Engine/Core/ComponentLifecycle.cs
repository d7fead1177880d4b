using System.Reflection;

namespace Runeway.Engine.Core;

/// <summary>
/// Wakes, enables, starts, updates, disables and destroys components, and keeps the lists the
/// frame loop walks. Components that wake during a frame join the update lists at the commit
/// point at the end of the frame, so lists are never changed while they are walked.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly World _world;
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    // Room for a busy frame from the start (a burst of copies taken out of their pools at once):
    // a list that grows in the middle of a fight makes garbage there.
    private readonly List<Component> _pendingJoin = new(256);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _startBatch = new(256);
    private bool _listsDirty;

    public ComponentLifecycle(World world) => _world = world;

    public void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            _world.Guard(c, "Awake", static x => x.Awake());
            if (c.Destroyed || !c.GameObject.IsAlive) return;
            _pendingJoin.Add(c);
            c.JoinPending = true;
            _startQueue.Add(c);
            if (!c.GameObject.ActiveInHierarchy) return;
        }
        EnableIfActive(c);
    }

    public void EnableIfActive(Component c)
    {
        if (c.Destroyed || c.EnabledInScene || !c.Enabled || !c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        c.EnabledInScene = true;
        _world.Guard(c, "OnEnable", static x => x.OnEnable());
    }

    public void Deactivate(Component c)
    {
        DisableIfEnabled(c);
        // Sequences belong to the object being active: switching it off ends them.
        _world.Coroutines.StopAll(c);
    }

    public void DisableIfEnabled(Component c)
    {
        if (!c.EnabledInScene) return;
        c.EnabledInScene = false;
        _world.Guard(c, "OnDisable", static x => x.OnDisable());
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        DisableIfEnabled(c);
        _world.Coroutines.StopAll(c);
        _world.Invocations.Cancel(c, null);
        bool wasAwake = c.Awoken;
        c.Destroyed = true;
        if (wasAwake) _world.Guard(c, "OnDestroy", static x => x.OnDestroy());
        _listsDirty = true;
    }

    /// <summary>Start phase: every component woken before this frame that is now enabled and active.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        foreach (var c in _startQueue)
        {
            if (!c.Destroyed && !c.Started && !c.JoinPending && c.EnabledInScene) _startBatch.Add(c);
        }
        if (_startBatch.Count == 0) return;
        foreach (var c in _startBatch)
        {
            // An earlier Start may have switched this one off or destroyed it.
            if (c.Destroyed || c.Started || !c.EnabledInScene) continue;
            c.Started = true;
            _world.Guard(c, "Start", static x => x.Start());
        }
        _startQueue.RemoveAll(static c => c.Destroyed || c.Started);
        _startBatch.Clear();
    }

    public void RunUpdates() => RunEach(_updaters, late: false);

    public void RunLateUpdates() => RunEach(_lateUpdaters, late: true);

    /// <summary>
    /// Calls every enabled, started component of <paramref name="list"/> directly; the failure guard
    /// sits around the whole walk (not each call) and the walk resumes after a component that threw.
    /// </summary>
    private void RunEach(List<Component> list, bool late)
    {
        int i = 0;
        while (i < list.Count)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.EnabledInScene || !c.Started || c.Destroyed) continue;
                    if (late) c.LateUpdate();
                    else c.Update();
                }
            }
            catch (Exception e)
            {
                var c = list[i];
                _world.ReportCallbackError($"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.GameObject.Name}'", e);
                i++;
            }
        }
    }

    /// <summary>Commit point: new components join the lists, destroyed ones leave them.</summary>
    public void Commit()
    {
        if (_pendingJoin.Count > 0)
        {
            foreach (var c in _pendingJoin)
            {
                c.JoinPending = false;
                if (c.Destroyed) continue;
                var info = HookInfo.Of(c.GetType());
                if (info.HasUpdate) _updaters.Add(c);
                if (info.HasLateUpdate) _lateUpdaters.Add(c);
            }
            _pendingJoin.Clear();
        }
        if (_listsDirty)
        {
            _updaters.RemoveAll(static c => c.Destroyed);
            _lateUpdaters.RemoveAll(static c => c.Destroyed);
            _startQueue.RemoveAll(static c => c.Destroyed);
            _listsDirty = false;
        }
    }

    /// <summary>Which per-frame hooks a component type overrides; types that override none cost nothing per frame.</summary>
    private sealed class HookInfo
    {
        // Read at every component's activation, by worlds on several threads in tests: no lock on the way.
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookInfo> Cache = new();

        public bool HasUpdate { get; private init; }
        public bool HasLateUpdate { get; private init; }

        public static HookInfo Of(Type type) =>
            Cache.TryGetValue(type, out var info) ? info
            : Cache.GetOrAdd(type, static t => new HookInfo { HasUpdate = Overrides(t, "Update"), HasLateUpdate = Overrides(t, "LateUpdate") });

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
