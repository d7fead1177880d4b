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
    // Each local has its own place in every world's table: finding it allocates nothing, however
    // many worlds take turns on one thread (parallel tests do).
    private readonly int _index = WorldLocals.NextIndex();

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

    private LocalSlot<T> SlotIn(World world) => world.Locals.Slot(_index, _initial);
}

/// <summary>
/// One world's values of every <see cref="WorldLocal{T}"/>, by the local's index. Each value sits in
/// its own box, so a write allocates nothing, and a value read from a background task is never torn
/// by the table growing (a grown table is published whole).
/// </summary>
internal sealed class WorldLocals
{
    private static int s_count;
    private volatile object?[] _slots = new object?[64];
    private readonly Lock _gate = new();

    public static int NextIndex() => Interlocked.Increment(ref s_count) - 1;

    public LocalSlot<T> Slot<T>(int index, Func<T> initial)
    {
        var slots = _slots;
        if (index < slots.Length && slots[index] is LocalSlot<T> found) return found;
        // The initial value is made outside the lock: it may itself read other world locals.
        var created = new LocalSlot<T> { Value = initial() };
        lock (_gate)
        {
            slots = _slots;
            if (index < slots.Length && slots[index] is LocalSlot<T> raced) return raced;
            if (index >= slots.Length)
            {
                var grown = new object?[Math.Max(slots.Length * 2, index + 1)];
                Array.Copy(slots, grown, slots.Length);
                grown[index] = created;
                _slots = grown;
            }
            else
            {
                slots[index] = created;
            }
            return created;
        }
    }
}

internal sealed class LocalSlot<T>
{
    public T Value = default!;
}
