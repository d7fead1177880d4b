namespace Runeway.Engine.Core;

/// <summary>
/// Class-wide state that lives as long as a <see cref="World"/>: it survives scene loads, and every
/// new world (every test) starts with a fresh value. Declare it <c>static readonly</c> in the class
/// that owns the state. <see cref="Value"/> belongs to <see cref="World.Current"/>, which background
/// tasks started from the world's code see too (a background poll of a "loaded" flag works).
/// </summary>
/// <remarks>
/// The <c>WorldLocal(T initial)</c> form hands every world that same <paramref name="initial"/>
/// object: use it for values (numbers, flags, strings, records without mutable state), and the
/// factory form <c>new(() => new List&lt;X&gt;())</c> for anything mutable, so that worlds never share it.
/// </remarks>
public sealed class WorldLocal<T>
{
    private readonly Func<T> _initial;
    // The slot last used, with its world: game code reads the same locals every frame in one world.
    private volatile SlotOfWorld? _last;

    public WorldLocal(Func<T> initial) => _initial = initial ?? throw new ArgumentNullException(nameof(initial));

    public WorldLocal(T initial) : this(() => initial) { }

    public T Value
    {
        get => SlotIn(World.Current).Value;
        set => SlotIn(World.Current).Value = value;
    }

    /// <summary>The value in <paramref name="world"/>, for code that holds a world rather than running in one.</summary>
    public T In(World world) => SlotIn(world).Value;

    /// <summary>Sets the value in <paramref name="world"/>.</summary>
    public void Set(World world, T value) => SlotIn(world).Value = value;

    private LocalSlot<T> SlotIn(World world)
    {
        var last = _last;
        if (last is not null && ReferenceEquals(last.World, world)) return last.Slot;
        var slot = world.Locals.Slot(this, _initial);
        _last = new SlotOfWorld(world, slot);
        return slot;
    }

    private sealed record SlotOfWorld(World World, LocalSlot<T> Slot);
}

/// <summary>
/// One world's values of every <see cref="WorldLocal{T}"/>. Each value sits in its own box, so a
/// write allocates nothing, and a value read from a background task is never torn by a table resize.
/// </summary>
internal sealed class WorldLocals
{
    private readonly Dictionary<object, object> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _gate = new();

    public LocalSlot<T> Slot<T>(WorldLocal<T> key, Func<T> initial)
    {
        lock (_gate)
        {
            if (_slots.TryGetValue(key, out var slot)) return (LocalSlot<T>)slot;
        }
        // The initial value is made outside the lock: it may itself read other world locals.
        var created = new LocalSlot<T> { Value = initial() };
        lock (_gate)
        {
            if (_slots.TryGetValue(key, out var raced)) return (LocalSlot<T>)raced;
            _slots.Add(key, created);
            return created;
        }
    }
}

internal sealed class LocalSlot<T>
{
    public T Value = default!;
}
