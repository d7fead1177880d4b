namespace Runeway.Engine.Core;

/// <summary>
/// Scenes are builders registered by index. Loading one (or reloading the active one) happens at
/// the beginning of the next frame: every object not kept across loads is destroyed, then the
/// builder runs, and the objects it makes start and update in that same frame. Until then the old
/// scene stays whole, so no picture ever shows a scene half gone or not yet started.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, Action<World>> _builders = new();
    private int? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Index of the scene last built; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>How many times a scene has been built.</summary>
    public int LoadCount { get; private set; }

    public bool IsLoadPending => _pending.HasValue;

    /// <summary>Raised after a scene has been built, with its index.</summary>
    public event Action<int>? Loaded;

    public void Register(int index, Action<World> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[index] = builder;
    }

    /// <summary>Asks for the scene to be built at the beginning of the next frame.</summary>
    public void Load(int index)
    {
        if (!_builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered with index {index}.");
        _pending = index;
    }

    public void ReloadActive()
    {
        if (ActiveIndex < 0) throw new InvalidOperationException("No scene has been loaded yet.");
        Load(ActiveIndex);
    }

    internal void RunPending()
    {
        if (_pending is not int index) return;
        _pending = null;
        _world.DestroyAllExceptKept();
        ActiveIndex = index;
        LoadCount++;
        // A failing builder leaves a partly built scene, but the frame (and the game) goes on.
        try { _builders[index](_world); }
        catch (Exception e) { _world.ReportCallbackError($"building scene {index}", e); }
        try { Loaded?.Invoke(index); }
        catch (Exception e) { _world.ReportCallbackError($"a scene {index} loaded handler", e); }
    }
}
