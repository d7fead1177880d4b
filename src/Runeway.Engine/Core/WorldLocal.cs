namespace Runeway.Engine.Core;

/// <summary>
/// Class-wide state that lives as long as a <see cref="World"/>: it survives scene loads, and every
/// new world (every test) starts with a fresh value. Declare it <c>static readonly</c> in the class
/// that owns the state; read and write <see cref="Value"/> on the world's thread.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<T> _initial;

    public WorldLocal(Func<T> initial) => _initial = initial;

    public WorldLocal(T initial) : this(() => initial) { }

    public T Value
    {
        get => World.Current.Locals.Get(this, _initial);
        set => World.Current.Locals.Set(this, value);
    }
}

internal sealed class WorldLocals
{
    private readonly Dictionary<object, object?> _values = new(ReferenceEqualityComparer.Instance);

    public T Get<T>(WorldLocal<T> key, Func<T> initial)
    {
        if (_values.TryGetValue(key, out var v)) return (T)v!;
        var created = initial();
        _values[key] = created;
        return created;
    }

    public void Set<T>(WorldLocal<T> key, T value) => _values[key] = value;
}
