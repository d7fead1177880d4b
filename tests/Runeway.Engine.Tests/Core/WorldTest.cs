using Runeway.Engine.Core;

namespace Runeway.Engine.Tests;

/// <summary>
/// Base of engine tests: a fresh world per test (xunit makes one instance of the class per test),
/// current on the test's thread, disposed afterwards together with its throwaway data folder.
/// Step it synchronously from the test method; see the README's "Testing" section.
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest(WorldOptions? options = null) => World = new World(options ?? WorldOptions.ForTests());

    protected World World { get; }

    /// <summary>The calls that <see cref="Probe"/> components report, in order.</summary>
    protected CallLog Calls { get; } = new();

    /// <summary>An active object with a probe named <paramref name="name"/> that writes to <see cref="Calls"/>.</summary>
    protected Probe ProbeObject(string name, Transform? parent = null) =>
        World.CreateObject(name, parent).AddComponent<Probe>(p => p.Log = Calls);

    public virtual void Dispose()
    {
        var folder = World.DataFolder;
        World.Dispose();
        if (folder.StartsWith(Path.Combine(Path.GetTempPath(), "runeway-tests"), StringComparison.Ordinal))
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Lines of "name:call" written by probes, read back as one list.</summary>
public sealed class CallLog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>Steps <paramref name="frames"/> frames, writing a frame mark ("|") after each one.</summary>
    public void StepFrames(World world, int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(delta);
            _lines.Add("|");
        }
    }

    /// <summary>One object's calls with the frame marks, e.g. "awake enable | start update late |".</summary>
    public string Timeline(string name) =>
        string.Join(" ", _lines.Where(l => l == "|" || l.StartsWith(name + ":", StringComparison.Ordinal))
            .Select(l => l == "|" ? l : l[(name.Length + 1)..]));

    /// <summary>The calls of one object, without its name.</summary>
    public List<string> Of(string name) =>
        _lines.Where(l => l.StartsWith(name + ":", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();
}

/// <summary>Reports every lifecycle call as "object:call" and runs optional actions inside them.</summary>
public sealed class Probe : Component
{
    public CallLog Log = new();
    public Action<Probe>? OnAwake, OnEnabled, OnStart, OnUpdate, OnLateUpdate, OnDisabled, OnDestroyed;

    private void Write(string call) => Log.Add($"{Name}:{call}");

    protected internal override void Awake() { Write("awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() { Write("enable"); OnEnabled?.Invoke(this); }
    protected internal override void Start() { Write("start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Write("update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Write("late"); OnLateUpdate?.Invoke(this); }
    protected internal override void OnDisable() { Write("disable"); OnDisabled?.Invoke(this); }
    protected internal override void OnDestroy() { Write("destroy"); OnDestroyed?.Invoke(this); }
}
