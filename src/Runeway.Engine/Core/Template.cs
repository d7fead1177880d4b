namespace Runeway.Engine.Core;

/// <summary>
/// A named recipe for a scene object hierarchy, defined in code and referred to by name from
/// authored data. Every copy is built afresh by running the recipe, so copies never share state.
/// The recipe runs before any component wakes, so the fields it sets are the "authored" values
/// that <see cref="Component.Awake"/> sees.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;
    private GameObject? _prototype;

    internal Template(World world, string name, Action<GameObject> build)
    {
        World = world;
        Name = name;
        _build = build;
    }

    public World World { get; }
    public string Name { get; }

    /// <summary>
    /// One copy that is never placed in the scene and never wakes: read it to learn which
    /// components the template's root carries and with which authored values.
    /// </summary>
    public GameObject Prototype
    {
        get
        {
            if (_prototype is null)
            {
                var root = new GameObject(World, Name, null, constructing: true, prototype: true);
                _build(root);
                _prototype = root;
            }
            return _prototype;
        }
    }

    /// <summary>The component of type <typeparamref name="T"/> on the template's root, without placing a copy.</summary>
    public T? RootComponent<T>() where T : class => Prototype.GetComponent<T>();

    internal void BuildInto(GameObject root) => _build(root);

    public override string ToString() => $"Template({Name})";
}

/// <summary>The templates a world knows, by name.</summary>
public sealed class TemplateLibrary
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateLibrary(World world) => _world = world;

    public IEnumerable<string> Names => _templates.Keys;

    public Template Register(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_templates.ContainsKey(name)) throw new InvalidOperationException($"A template named '{name}' is already registered.");
        var t = new Template(_world, name, build);
        _templates.Add(name, t);
        return t;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);

    public Template Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}' is registered.");
}
