using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Core;

/// <summary>
/// A component of a copy taken from <see cref="Copies"/> that keeps state of its own beyond its
/// transform, its object's active flag and its enabled flag (those the pool puts back itself).
/// </summary>
public interface IReusedCopy
{
    /// <summary>The copy was put away (its object is inactive): let go of what the last use held, as a removal would.</summary>
    void OnPutAway();
}

/// <summary>
/// Copies of the templates that come and go many times in a fight (spell behaviours, shots,
/// explosions, shields): a copy that is removed is put away and shown again at the next take
/// instead of being made anew, so casting, firing and exploding make no garbage. A removed copy
/// is put back the way it was made: every node under its first parent at its first place, turn
/// and scale, every object's active flag and every component's enabled flag; anything else left
/// under it (a copy of another template, an effect) goes. Objects that are not such copies are
/// simply destroyed.
/// </summary>
public static class Copies
{
    private static readonly WorldLocal<CopyPools> s_pools = new(() => new CopyPools());

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject Take(World world, Template template, Transform? parent = null) => s_pools.Value.Take(world, template, parent, null);

    /// <summary>A copy of <paramref name="template"/> at a world position and rotation.</summary>
    public static GameObject Take(World world, Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        s_pools.Value.Take(world, template, parent, (position, rotation));

    /// <summary>
    /// Removes <paramref name="obj"/> at the end of this frame's late updates or after
    /// <paramref name="delay"/> seconds: a copy's root is put away, one of its nodes is switched
    /// off until the copy is put away, and any other object is destroyed.
    /// </summary>
    public static void Remove(World world, GameObject obj, float delay = 0f) => s_pools.Value.Remove(world, obj, delay);

    /// <summary>In play: alive and not put away in a pool.</summary>
    public static bool InPlay([NotNullWhen(true)] this GameObject? obj) => obj is not null && obj.IsAlive && !s_pools.Value.IsPutAway(obj);

    /// <summary>In play: its object is alive and not put away in a pool.</summary>
    public static bool InPlay([NotNullWhen(true)] this Component? component) => component is not null && component.IsAlive && component.GameObject.InPlay();

    /// <summary>Copies made (not taken again) of <paramref name="template"/> in this world so far.</summary>
    public static int Made(Template template) => s_pools.Value.Made(template);

    /// <summary>Copies of <paramref name="template"/> taken in this world so far, made or shown again.</summary>
    public static int Taken(Template template) => s_pools.Value.Taken(template);

    /// <summary>Copies of <paramref name="template"/> its pool can hold waiting before its list has to grow.</summary>
    internal static int Room(Template template) => s_pools.Value.Room(template);
}

/// <summary>The pools of one world: the copies of each template and the removals waiting for their time.</summary>
internal sealed class CopyPools
{
    private readonly Dictionary<Template, List<PooledCopy>> _idle = new();
    private readonly Dictionary<Template, int> _made = new();
    private readonly Dictionary<Template, int> _taken = new();
    private readonly Dictionary<GameObject, PooledCopy> _copyOf = new();
    private readonly List<PendingRemoval> _pending = new(64);
    /// <summary>Copies there are now (made and not yet let go of), per template and in all.</summary>
    private readonly Dictionary<Template, int> _live = new();
    private int _liveInAll;
    private readonly List<Transform> _walk = new(64);
    private readonly List<GameObject> _dead = new();
    private CopyClock? _clock;
    private bool _prunesOnLoad;

    private readonly record struct PendingRemoval(GameObject Target, PooledCopy? Copy, int Life, double Due);

    public int Made(Template template) => _made.GetValueOrDefault(template);

    public int Taken(Template template) => _taken.GetValueOrDefault(template);

    public int Room(Template template) => _idle.TryGetValue(template, out var idle) ? idle.Capacity : 0;

    public bool IsPutAway(GameObject obj) => _copyOf.TryGetValue(obj, out var copy) && copy.PutAway;

    public GameObject Take(World world, Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        EnsureClock(world);
        _taken[template] = _taken.GetValueOrDefault(template) + 1;
        if (_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var copy = idle[^1];
                idle.RemoveAt(idle.Count - 1);
                // A scene load destroys what it leaves behind, put away or not.
                if (!copy.Root.IsAlive)
                {
                    Forget(copy);
                    continue;
                }
                copy.PutAway = false;
                copy.Life++;
                var t = copy.Root.Transform;
                if (parent is not null) t.SetParent(parent, worldPositionStays: false);
                if (placement is { } p) t.SetPositionAndRotation(p.Position, p.Rotation);
                copy.Root.SetActive(true);
                return copy.Root;
            }
        }
        int before = _made.GetValueOrDefault(template);
        var made = Make(world, template, parent, placement);
        // A pool that ran dry grows by more than the one copy asked for (one at first, then as many
        // as it had, up to a few), so that a fight's busiest moment is met once instead of again and again.
        for (int i = 0; i < Math.Clamp(before, 1, MaxExtraCopies); i++) PutAway(world, CopyOf(Make(world, template, null, null)));
        return made;
    }

    /// <summary>Most copies made beside the one asked for when a pool runs dry.</summary>
    public const int MaxExtraCopies = 4;

    private PooledCopy CopyOf(GameObject root) => _copyOf[root];

    private GameObject Make(World world, Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        var made = placement is { } at ? world.Instantiate(template, at.Position, at.Rotation, parent) : world.Instantiate(template, parent);
        _made[template] = _made.GetValueOrDefault(template) + 1;
        // Every copy there is may come to wait in its pool, and to wait for its removal, at one
        // time: room for that is made now, as making a copy makes garbage anyway, and a fight's
        // busiest moment puts them away without growing a list. (Counted as they are now, not as
        // made since the start: copies a scene load destroyed are let go of.)
        int live = _live[template] = _live.GetValueOrDefault(template) + 1;
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new List<PooledCopy>(8);
        idle.EnsureCapacity(live);
        _pending.EnsureCapacity(++_liveInAll);
        // Room for what a cast hangs under it (a held shot, a shield) before its first use.
        made.Transform.EnsureChildCapacity(made.Transform.ChildCount + 4);
        var record = new PooledCopy(template, made);
        foreach (var node in record.Nodes) _copyOf[node.Transform.GameObject] = record;
        return made;
    }

    public void Remove(World world, GameObject obj, float delay)
    {
        if (!obj.IsAlive) return;
        _copyOf.TryGetValue(obj, out var copy);
        if (copy is null)
        {
            world.Destroy(obj, delay);
            return;
        }
        if (copy.PutAway) return;
        EnsureClock(world);
        _pending.Add(new PendingRemoval(obj, copy, copy.Life, world.Time.Time + Math.Max(0f, delay)));
    }

    /// <summary>Runs the removals whose time has come (from the clock's late update).</summary>
    public void RunDue(World world)
    {
        if (_pending.Count == 0) return;
        double now = world.Time.Time;
        // Removals asked for while these run wait for the next frame.
        int count = _pending.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var removal = _pending[i];
            if (removal.Due > now + 1e-9)
            {
                _pending[write++] = removal;
                continue;
            }
            var copy = removal.Copy!;
            // The copy was put away and taken again since: this removal belonged to its last use.
            if (copy.Life != removal.Life || copy.PutAway || !removal.Target.IsAlive) continue;
            if (removal.Target == copy.Root) PutAway(world, copy);
            else removal.Target.SetActive(false);
        }
        for (int i = count; i < _pending.Count; i++) _pending[write++] = _pending[i];
        _pending.RemoveRange(write, _pending.Count - write);
    }

    private void PutAway(World world, PooledCopy copy)
    {
        var root = copy.Root;
        if (!copy.Whole)
        {
            // Something destroyed a part of it: it cannot be shown again as it was made.
            Forget(copy);
            world.Destroy(root);
            return;
        }
        copy.PutAway = true;
        root.SetActive(false);
        // Own nodes that were let go of (an explosion leaves a shot's looks behind) go dark too.
        foreach (var node in copy.Nodes)
        {
            if (node.Transform.Parent != node.Parent && node.Transform != root.Transform) node.Transform.GameObject.SetActive(false);
        }
        ClearForeign(world, copy, root.Transform);
        foreach (var component in copy.Reused) component.OnPutAway();
        copy.Restore();
        // Put away at the top of the scene: a parent destroyed later must not take the copy with it.
        root.Transform.SetParent(null, worldPositionStays: false);
        if (_idle.TryGetValue(copy.Template, out var idle)) idle.Add(copy);
        else _idle[copy.Template] = new List<PooledCopy>(8) { copy };
    }

    /// <summary>Everything under the copy that is not its own: other copies are put away, anything else is destroyed.</summary>
    private void ClearForeign(World world, PooledCopy copy, Transform root)
    {
        // Putting away another copy found here walks it with the same list, after this one's part.
        int start = _walk.Count;
        Collect(root, copy);
        foreach (var node in copy.Nodes)
        {
            if (node.Transform.Parent != node.Parent) Collect(node.Transform, copy);
        }
        for (int i = start; i < _walk.Count; i++)
        {
            var foreign = _walk[i];
            if (!foreign.GameObject.IsAlive) continue;
            foreign.SetParent(null, worldPositionStays: true);
            if (_copyOf.TryGetValue(foreign.GameObject, out var other) && other != copy)
            {
                if (other.Root == foreign.GameObject && !other.PutAway) PutAway(world, other);
                continue;
            }
            world.Destroy(foreign.GameObject);
            foreign.GameObject.SetActive(false);
        }
        _walk.RemoveRange(start, _walk.Count - start);
    }

    /// <summary>The children below <paramref name="t"/> that are not the copy's own nodes, each with what hangs under it.</summary>
    private void Collect(Transform t, PooledCopy copy)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (_copyOf.TryGetValue(child.GameObject, out var owner) && owner == copy) Collect(child, copy);
            else _walk.Add(child);
        }
    }

    /// <summary>A copy let go of for good: one fewer to make room for.</summary>
    private void Dropped(PooledCopy copy)
    {
        if (_live.TryGetValue(copy.Template, out int live)) _live[copy.Template] = Math.Max(0, live - 1);
        _liveInAll = Math.Max(0, _liveInAll - 1);
    }

    private void Forget(PooledCopy copy)
    {
        Dropped(copy);
        foreach (var node in copy.Nodes)
        {
            if (_copyOf.TryGetValue(node.Transform.GameObject, out var owner) && owner == copy) _copyOf.Remove(node.Transform.GameObject);
        }
    }

    /// <summary>
    /// Lets go of the copies a scene load destroyed: in play or put away, their records hold the
    /// old scene's objects (a copy's first parents), and a long session would keep every level it played.
    /// </summary>
    public void ForgetDestroyed()
    {
        foreach (var (obj, copy) in _copyOf)
        {
            if (copy.Root.IsAlive) continue;
            _dead.Add(obj);
            // Each copy once, by its root.
            if (obj == copy.Root) Dropped(copy);
        }
        foreach (var obj in _dead) _copyOf.Remove(obj);
        _dead.Clear();
        foreach (var idle in _idle.Values) idle.RemoveAll(c => !c.Root.IsAlive);
        _pending.RemoveAll(r => !r.Target.IsAlive);
    }

    private void EnsureClock(World world)
    {
        if (!_prunesOnLoad)
        {
            _prunesOnLoad = true;
            world.Scenes.Loaded += _ => ForgetDestroyed();
        }
        if (_clock.Exists()) return;
        var holder = world.CreateObject("Copies");
        world.KeepAcrossLoads(holder);
        _clock = holder.AddComponent<CopyClock>(c => c.Pools = this);
    }
}

/// <summary>Runs the pools' timed removals once a frame, late, as removals at the end of a frame are.</summary>
internal sealed class CopyClock : Component
{
    internal CopyPools? Pools;

    protected override void LateUpdate() => Pools?.RunDue(World);
}

/// <summary>One copy: its nodes as they were made, and the components that reset themselves.</summary>
internal sealed class PooledCopy
{
    internal readonly record struct Node(Transform Transform, Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active);

    public PooledCopy(Template template, GameObject root)
    {
        Template = template;
        Root = root;
        var nodes = new List<Node>();
        var components = new List<Component>();
        var enabled = new List<bool>();
        var reused = new List<IReusedCopy>();
        Gather(root.Transform, nodes, components, enabled, reused);
        Nodes = [.. nodes];
        Components = [.. components];
        Enabled = [.. enabled];
        Reused = [.. reused];
    }

    public Template Template { get; }
    public GameObject Root { get; }
    public Node[] Nodes { get; }
    public Component[] Components { get; }
    public bool[] Enabled { get; }
    public IReusedCopy[] Reused { get; }

    /// <summary>Counts the takes, so a removal asked for in one use never removes the next.</summary>
    public int Life;

    public bool PutAway;

    /// <summary>Every node is still alive.</summary>
    public bool Whole
    {
        get
        {
            foreach (var node in Nodes)
            {
                if (!node.Transform.GameObject.IsAlive) return false;
            }
            return true;
        }
    }

    private static void Gather(Transform t, List<Node> nodes, List<Component> components, List<bool> enabled, List<IReusedCopy> reused)
    {
        nodes.Add(new Node(t, t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale, t.GameObject.ActiveSelf));
        foreach (var c in t.GameObject.Components)
        {
            components.Add(c);
            enabled.Add(c.Enabled);
            if (c is IReusedCopy r) reused.Add(r);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i], nodes, components, enabled, reused);
    }

    /// <summary>Puts every node back under its first parent, in its first order, place, turn and scale, with its first flags.</summary>
    public void Restore()
    {
        bool moved = false;
        for (int i = 1; i < Nodes.Length && !moved; i++) moved = Nodes[i].Transform.Parent != Nodes[i].Parent;
        if (moved)
        {
            // Unlinked from the last to the first and linked again from the first: every parent
            // gets its children back in their first order.
            for (int i = Nodes.Length - 1; i >= 1; i--) Nodes[i].Transform.SetParent(null, worldPositionStays: false);
            for (int i = 1; i < Nodes.Length; i++) Nodes[i].Transform.SetParent(Nodes[i].Parent, worldPositionStays: false);
        }
        for (int i = 0; i < Nodes.Length; i++)
        {
            var n = Nodes[i];
            n.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
            n.Transform.LocalScale = n.Scale;
            // The root stays off until it is taken again.
            if (i > 0) n.Transform.GameObject.SetActive(n.Active);
        }
        for (int i = 0; i < Components.Length; i++)
        {
            if (Components[i].IsAlive) Components[i].Enabled = Enabled[i];
        }
    }
}
