using System.Diagnostics.CodeAnalysis;

namespace Runeway.Engine.Core;

/// <summary>
/// A scene object: a name, an active flag, a transform and a list of components.
/// Objects belong to one <see cref="World"/>; they are made by <see cref="World.CreateObject"/>
/// or as copies of a <see cref="Template"/>. A destroyed object stays readable but
/// <see cref="IsAlive"/> turns false: test it (or use <see cref="Alive.Exists(GameObject?)"/>)
/// wherever "if it is still there" matters.
/// </summary>
public sealed class GameObject : ISpanFormattable
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _constructing;
    private bool _activeChangePending;

    internal GameObject(World world, string name, Transform? parent, bool constructing, bool prototype)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        _constructing = constructing;
        IsPrototype = prototype || (parent?.GameObject.IsPrototype ?? false);
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: false);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>Destruction has been asked for and happens at the end of the frame (or after a delay).</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Part of a template's prototype: never in the scene, never awake.</summary>
    public bool IsPrototype { get; }

    /// <summary>Survives scene loads (kept as a root object).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Switches the object on or off; components of it and of its children are enabled or disabled with it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => Attach(new T(), null);

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!, null);
    }

    /// <summary>Adds a component and sets its fields before it wakes up (for templates and tests).</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new() => Attach(new T(), configure);

    private T Attach<T>(T c, Action<T>? configure) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.Bind(this);
        configure?.Invoke(c);
        _components.Add(c);
        if (_activeInHierarchy) World.Lifecycle.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive) list.Add(t);
        }
        return list;
    }

    /// <summary>This object's component, or the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsPrototype) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsPrototype) return;
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive) list.Add(t);
        }
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// This object's component, or the nearest one up the parent chain. Like the search among
    /// children, an inactive object finds nothing unless <paramref name="includeInactive"/> is set
    /// (an active object's parents are all active).
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsPrototype) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponentForDestroy(Component c) => _components.Remove(c);

    internal void MarkDestroyed() => IsAlive = false;

    internal bool Constructing => _constructing;

    internal void FinishConstruction()
    {
        _constructing = false;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private bool ComputeActiveInHierarchy()
    {
        if (!IsAlive || _constructing || IsPrototype || !_activeSelf) return false;
        var parent = Transform.Parent;
        return parent is null || parent.GameObject._activeInHierarchy;
    }

    /// <summary>
    /// Brings the active state of this object and its descendants up to date. Every flag in the
    /// subtree is set before any callback runs, so an Awake or OnEnable sees its children already
    /// active (and can search them); then components are told, a parent before its children.
    /// </summary>
    internal void RefreshActive()
    {
        if (MarkActiveChanges()) NotifyActiveChanges();
    }

    private bool MarkActiveChanges()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return false;
        _activeInHierarchy = now;
        _activeChangePending = true;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkActiveChanges();
        return true;
    }

    private void NotifyActiveChanges()
    {
        if (!_activeChangePending) return;
        _activeChangePending = false;
        bool now = _activeInHierarchy;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (now) World.Lifecycle.Activate(c);
            else World.Lifecycle.Deactivate(c);
            // A callback switched this object back (e.g. SetActive(false) in Awake) or destroyed it:
            // that inner refresh has already dealt with its components and children.
            if (_activeInHierarchy != now || !IsAlive) return;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.NotifyActiveChanges();
    }

    public override string ToString() => IsAlive ? $"GameObject({Name})" : $"GameObject({Name}, destroyed)";

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    /// <summary>The same text as <see cref="ToString()"/>, written without making it (for log lines).</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        IsAlive ? destination.TryWrite($"GameObject({Name})", out charsWritten) : destination.TryWrite($"GameObject({Name}, destroyed)", out charsWritten);
}

/// <summary>One way to ask whether a scene object or component is still there.</summary>
public static class Alive
{
    public static bool Exists([NotNullWhen(true)] this GameObject? obj) => obj is not null && obj.IsAlive;
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && component.IsAlive;
}
