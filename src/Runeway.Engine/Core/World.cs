using Runeway.Engine.Async;
using Runeway.Engine.Audio;
using Runeway.Engine.Device;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Input;
using Runeway.Engine.Physics;
using Runeway.Engine.Randomness;
using Runeway.Engine.Storage;
using Runeway.Engine.Timing;
using Runeway.Engine.UI;

namespace Runeway.Engine.Core;

/// <summary>
/// One running engine: the scene's objects, time, physics, UI, input, sound, storage and log.
///
/// A world is "current" for the code that created it (and while it steps), which is how
/// class-wide game state (<see cref="WorldLocal{T}"/>) and scene-wide services are found without
/// references. "Current" follows the flow of execution: the creating thread, and background tasks
/// and await continuations started from it, see the world; parallel tests, each with its own
/// world, never see each other's. Each test makes its own world, so tests never share state.
/// </summary>
public sealed partial class World : IDisposable
{
    // Flows into tasks started from the world's code, so a background poll of a WorldLocal flag reads this world.
    private static readonly AsyncLocal<World?> s_current = new();

    private readonly List<GameObject> _objects = new();
    // Room from the start: the two lists take turns, and a first destroy must not grow either in play.
    private List<GameObject> _destroyAtCommit = new(32);
    private List<GameObject> _destroyBatch = new(32);
    private readonly List<Component> _componentsToDestroy = new(32);
    private readonly List<(double Due, GameObject Target)> _delayedDestroys = new(64);
    private readonly List<Exception> _callbackErrors = new();
    private readonly bool _rethrow;
    private readonly FileLogSink? _fileLog;
    private string? _endedHow;
    private readonly SynchronizationContext? _contextBefore;
    private readonly Action<Exception> _reportAsyncFailure;
    private bool _objectsDirty;
    private bool _disposed;
    private bool _stepping;
    private readonly Lock _frameGate = new();
    private readonly StallGuard? _stallGuard;
    private readonly bool _deleteDataFolder;

    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _rethrow = options.RethrowCallbackErrors;
        Clock = options.Clock ?? new SystemClock();
        // The engine does not know whose progress it keeps: the host names the folder.
        DataFolder = Path.GetFullPath(options.DataFolder ?? throw new ArgumentException(
            "WorldOptions.DataFolder is not set: say where progress is kept, e.g. DataFolders.Default(\"MyGame\").", nameof(options)));
        _deleteDataFolder = options.DeleteDataFolderOnDispose;
        Log = new Log();
        Log.BindFrameCounter(() => Time?.FrameCount ?? 0);
        if (options.LogToFile) Log.AddSink(_fileLog = new FileLogSink(Path.Combine(DataFolder, LogFileName), options.AppName, DataFolder));
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        // The run's first line goes in at once; a log file that cannot be kept is said once, to the other sinks.
        if (_fileLog?.Open() is { } logProblem) Log.Warning("{0}", logProblem);
        Time = new GameTime();
        Lifecycle = new ComponentLifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Invocations = new Invocations(this);
        Templates = new TemplateLibrary(this);
        Scenes = new SceneManager(this);
        Locals = new WorldLocals();
        MainThread = new MainThreadContext(Environment.CurrentManagedThreadId);
        Async = new AsyncOps(Clock, MainThread);
        Input = new TouchInput();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Audio = new AudioSystem(Log);
        Window = new HostWindow(Log);
        Random = options.RandomSeed is int seed ? new RandomSource(seed) : new RandomSource();
        Device = new DeviceInfo(options.Language);
        Files = new DataFiles(DataFolder) { MainThread = MainThread };
        Prefs = new PreferenceStore(Path.Combine(DataFolder, PreferenceStore.FileName), Log);
        _reportAsyncFailure = e => ReportCallbackError("async continuation", e);
        _contextBefore = SynchronizationContext.Current;
        if (options.StallTimeout is { } stall) _stallGuard = new StallGuard(this, stall);
        MakeCurrent();
    }

    /// <summary>The log file in the data folder when <see cref="WorldOptions.LogToFile"/> is set.</summary>
    public const string LogFileName = "log.txt";

    /// <summary>How long disposing waits for file writes in progress.</summary>
    public static readonly TimeSpan PendingWritesTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Raised once when the world is disposed (the game quits: window closed, terminated), with
    /// the world current and before the preference store is flushed: the last chance to store
    /// what a pending timed step would have stored. Failures are logged and the others still run.
    /// </summary>
    public event Action? Quitting;

    /// <summary>The world of the running code (see the class remarks).</summary>
    public static World Current =>
        s_current.Value ?? throw new InvalidOperationException("No engine world is current here: create a World (or step one) first.");

    public static World? CurrentOrNull => s_current.Value;

    public IRealtimeClock Clock { get; }
    public string DataFolder { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public MainThreadContext MainThread { get; }
    public AsyncOps Async { get; }
    public TouchInput Input { get; }
    public ScreenInfo Screen { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public AudioSystem Audio { get; }
    public HostWindow Window { get; }
    public RandomSource Random { get; }
    public DeviceInfo Device { get; }
    public DataFiles Files { get; }
    public PreferenceStore Prefs { get; }

    internal ComponentLifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal Invocations Invocations { get; }
    internal WorldLocals Locals { get; }

    /// <summary>Failures caught inside component callbacks, oldest first.</summary>
    public IReadOnlyList<Exception> CallbackErrors => _callbackErrors;

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects) if (o.IsAlive) n++;
            return n;
        }
    }

    public int RunningSequenceCount => Coroutines.Count;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => _stepping;

    /// <summary>Makes this world current for the calling code and installs its main-thread context on this thread.</summary>
    public void MakeCurrent()
    {
        s_current.Value = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>
    /// Marks the run as ended in order: disposing the world then closes the log file with the line
    /// "run ended ..., <paramref name="how"/>", after the quitting handlers and the store's flush.
    /// A crash disposes the world without it, so the two can be told apart.
    /// </summary>
    public void EndRun(string how) => _endedHow = how;

    /// <summary>Disposes the world; a test world whose continuations stalled fails here with the reason.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _stallGuard?.Dispose();
        RaiseQuitting();
        lock (_frameGate) _disposed = true;
        // Saves still on their way (item files) land before the run ends.
        if (!Files.WaitForPendingWrites(PendingWritesTimeout)) Log.Warning("Some saves were still being written when the run ended.");
        Prefs.Flush();
        if (_endedHow is not null) _fileLog?.WriteRunEnded(_endedHow);
        _fileLog?.Dispose();
        if (_deleteDataFolder) DeleteDataFolder();
        if (s_current.Value == this) s_current.Value = null;
        // Leave the thread as it was found: a test runner goes on using it after the test.
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(_contextBefore);
        if (StallMessage is not null) throw new InvalidOperationException(StallMessage);
    }

    private void RaiseQuitting()
    {
        var handlers = Quitting;
        Quitting = null;
        if (handlers is null) return;
        var previous = s_current.Value;
        s_current.Value = this;
        try
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action)handler)(); }
                catch (Exception e) { Log.Error("A quitting handler failed: {0}", e); }
            }
        }
        finally { s_current.Value = previous; }
    }

    private void DeleteDataFolder()
    {
        try { Directory.Delete(DataFolder, recursive: true); }
        // Disposing must not hide the failure that ended a test; a test run counts what was left behind.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
