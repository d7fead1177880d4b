using System.Numerics;
using Runeway.Engine.Async;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Input;
using Runeway.Engine.Physics;
using Runeway.Engine.Storage;
using Runeway.Engine.Timing;
using Runeway.Engine.UI;

namespace Runeway.Engine.Core;

/// <summary>
/// One running engine: the scene's objects, time, physics, UI, input, storage and log.
///
/// A world is "current" for the code that created it (and while it steps), which is how
/// class-wide game state (<see cref="WorldLocal{T}"/>) and scene-wide services are found without
/// references. "Current" follows the flow of execution: the creating thread, and background tasks
/// and await continuations started from it, see the world; parallel tests, each with its own
/// world, never see each other's. Each test makes its own world, so tests never share state.
/// </summary>
public sealed class World : IDisposable
{
    // Flows into tasks started from the world's code, so a background poll of a WorldLocal flag reads this world.
    private static readonly AsyncLocal<World?> s_current = new();

    private readonly List<GameObject> _objects = new();
    private List<GameObject> _destroyAtCommit = new();
    private List<GameObject> _destroyBatch = new();
    private readonly List<Component> _componentsToDestroy = new();
    private readonly List<(double Due, GameObject Target)> _delayedDestroys = new();
    private readonly List<Exception> _callbackErrors = new();
    private readonly bool _rethrow;
    private readonly FileLogSink? _fileLog;
    private readonly SynchronizationContext? _contextBefore;
    private readonly Action<Exception> _reportAsyncFailure;
    private bool _objectsDirty;
    private bool _disposed;
    private bool _stepping;
    private readonly Lock _frameGate = new();
    private readonly StallGuard? _stallGuard;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _rethrow = options.RethrowCallbackErrors;
        Clock = options.Clock ?? new SystemClock();
        DataFolder = Path.GetFullPath(options.DataFolder ?? DataFolders.Default());
        Log = new Log();
        Log.BindFrameCounter(() => Time?.FrameCount ?? 0);
        if (options.LogToFile) Log.AddSink(_fileLog = new FileLogSink(Path.Combine(DataFolder, "log.txt")));
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Time = new GameTime();
        Lifecycle = new ComponentLifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Invocations = new Invocations(this);
        Templates = new TemplateLibrary(this);
        Scenes = new SceneManager(this);
        Locals = new WorldLocals();
        MainThread = new MainThreadContext(Environment.CurrentManagedThreadId);
        Async = new AsyncOps(Clock);
        Input = new TouchInput();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Random = options.RandomSeed is int seed ? new RandomSource(seed) : new RandomSource();
        Device = new DeviceInfo(options.Language);
        Files = new DataFiles(DataFolder);
        Prefs = new PreferenceStore(Path.Combine(DataFolder, PreferenceStore.FileName), Log);
        _reportAsyncFailure = e => ReportCallbackError("async continuation", e);
        _contextBefore = SynchronizationContext.Current;
        if (options.StallTimeout is { } stall) _stallGuard = new StallGuard(this, stall);
        MakeCurrent();
    }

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

    // ---- the frame loop --------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. The phases, in order:
    /// <list type="number">
    /// <item>Time: the frame time is scaled by the time scale; an injected frame-following clock advances.</item>
    /// <item>Start: components woken in earlier frames (or between frames) and now enabled get <c>Start</c>;
    /// a component woken during a frame starts in the next one.</item>
    /// <item>Physics: bodies move, contacts are found, trigger and collision callbacks run.</item>
    /// <item>UI input: the current touches press and release buttons.</item>
    /// <item>Update: every enabled component's <c>Update</c>.</item>
    /// <item>Sequences: waiting coroutines whose wait is over resume (a wait never ends in the frame it
    /// began; one waiting for another sequence resumes in the frame that one ends).</item>
    /// <item>Invocations: delayed and repeating calls that are due run.</item>
    /// <item>Late update: every enabled component's <c>LateUpdate</c>.</item>
    /// <item>Async: due real-time delays complete, then main-thread continuations run.</item>
    /// <item>Commit: objects and components created this frame join the loop; those destroyed this
    /// frame (or whose delay ran out) are destroyed; a requested scene load runs.</item>
    /// </list>
    /// The UI layout is computed on demand after the frame (the host reads it to draw).
    /// </summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping) throw new InvalidOperationException("World.Step was called from inside a frame of the same world.");
        var previousWorld = s_current.Value;
        var previousContext = SynchronizationContext.Current;
        MakeCurrent();
        _frameGate.Enter();
        _stepping = true;
        _stallGuard?.FrameStarted();
        try
        {
            Time.BeginFrame(unscaledDelta);
            if (Clock is ManualClock { FollowsFrames: true } manual) manual.Advance(Time.UnscaledDeltaTime);
            // Components woken between frames (by the host or a test) take part from this frame on.
            Lifecycle.Commit();
            Lifecycle.RunStarts();
            Physics.Step(Time.DeltaTime);
            UI.DispatchInput();
            Lifecycle.RunUpdates();
            Coroutines.Step();
            Invocations.Step();
            Lifecycle.RunLateUpdates();
            Async.CompleteDueDelays();
            MainThread.Pump(_reportAsyncFailure);
            Commit();
            Input.EndFrame();
            Time.EndFrame();
        }
        finally
        {
            _stepping = false;
            _frameGate.Exit();
            s_current.Value = previousWorld ?? this;
            SynchronizationContext.SetSynchronizationContext(previousContext ?? MainThread);
        }
        if (_rethrow && _pendingRethrow is { } failure)
        {
            _pendingRethrow = null;
            throw new CallbackFailedException(failure);
        }
    }

    private Exception? _pendingRethrow;

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds.</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames of <paramref name="delta"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="task"/> has finished, then returns or rethrows its failure.
    /// This is how tests wait for asynchronous game code: the test stays on its thread and the
    /// continuations run in the frames it steps. Between frames it waits up to a millisecond of real
    /// time for work on other threads. Throws <see cref="TimeoutException"/> after
    /// <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    public void RunUntilCompleted(Task task, float timeoutSeconds = 10f, float delta = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(task);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"The task did not finish within {timeoutSeconds} s of real time ({Time.FrameCount} frames).");
            }
            Step(delta);
            if (!task.IsCompleted && MainThread.Pending == 0) ((IAsyncResult)task).AsyncWaitHandle.WaitOne(1);
        }
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="RunUntilCompleted(Task, float, float)"/>
    public T RunUntilCompleted<T>(Task<T> task, float timeoutSeconds = 10f, float delta = 1f / 60f)
    {
        RunUntilCompleted((Task)task, timeoutSeconds, delta);
        return task.Result;
    }

    private void Commit()
    {
        Lifecycle.Commit();
        if (_componentsToDestroy.Count > 0)
        {
            for (int i = 0; i < _componentsToDestroy.Count; i++) DestroyComponentNow(_componentsToDestroy[i]);
            _componentsToDestroy.Clear();
        }
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due <= now + 1e-9)
                {
                    var target = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    if (target.IsAlive) _destroyAtCommit.Add(target);
                }
            }
        }
        if (_destroyAtCommit.Count > 0)
        {
            // Destroying may ask for more destruction; those wait for the next commit.
            (_destroyBatch, _destroyAtCommit) = (_destroyAtCommit, _destroyBatch);
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyImmediate(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
        Scenes.RunPending();
        Lifecycle.Commit();
        if (_objectsDirty)
        {
            _objects.RemoveAll(static o => !o.IsAlive);
            _objectsDirty = false;
        }
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Makes an empty active object, under <paramref name="parent"/> when given (local placement at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        bool prototype = parent?.GameObject.IsPrototype ?? false;
        var obj = new GameObject(this, name, parent, constructing: false, prototype: prototype);
        if (!prototype) _objects.Add(obj);
        return obj;
    }

    /// <summary>A fresh copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => InstantiateCore(template, parent, null);

    /// <summary>A fresh copy of <paramref name="template"/> at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, (position, rotation));

    public GameObject Instantiate(string templateName, Transform? parent = null) => Instantiate(Templates.Get(templateName), parent);

    private GameObject InstantiateCore(Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        bool prototype = parent?.GameObject.IsPrototype ?? false;
        // The recipe runs on an unparented root, so whatever placement it sets becomes the local
        // placement under the parent, the same for every parent.
        var root = new GameObject(this, template.Name, null, constructing: true, prototype: prototype);
        if (!prototype) _objects.Add(root);
        try
        {
            template.BuildInto(root);
        }
        catch
        {
            // Nothing of a half-built copy has woken; drop it so it does not linger in the scene.
            DestroyImmediate(root);
            throw;
        }
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        if (placement is { } p)
        {
            root.Transform.Position = p.Position;
            root.Transform.Rotation = p.Rotation;
        }
        root.FinishConstruction();
        return root;
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, true);
        obj.KeptAcrossLoads = true;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (!obj.IsAlive) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((Time.Time + delay, obj));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        _destroyAtCommit.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsAlive && !_componentsToDestroy.Contains(component)) _componentsToDestroy.Add(component);
    }

    /// <summary>Destroys now: components are disabled and destroyed, children first go with their parent.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (!obj.IsAlive) return;
        obj.IsDestroyRequested = true;
        var parent = obj.Transform.Parent;
        DestroyTree(obj);
        parent?.RemoveChildForDestroy(obj.Transform);
        obj.Transform.ClearParentForDestroy();
        _objectsDirty = true;
    }

    private void DestroyTree(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Destroy(comps[i]);
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) DestroyTree(children[i].GameObject);
        }
        obj.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        Lifecycle.Destroy(c);
        c.GameObject.RemoveComponentForDestroy(c);
    }

    internal void DestroyAllExceptKept()
    {
        // An OnDestroy may make new objects (an effect, a replacement); they go with the old scene too.
        for (int round = 0; round < 8; round++)
        {
            var roots = _objects.Where(o => o.IsAlive && o.Transform.Parent is null && !o.KeptAcrossLoads).ToArray();
            if (roots.Length == 0) break;
            foreach (var root in roots) DestroyImmediate(root);
        }
        // Pending destruction of kept objects still happens.
        _delayedDestroys.RemoveAll(static d => !d.Target.IsAlive);
        _destroyAtCommit.RemoveAll(static o => !o.IsAlive);
        _componentsToDestroy.RemoveAll(static c => !c.IsAlive);
    }

    // ---- finding ---------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsAlive) list.Add(t);
            }
        }
        return list;
    }

    public GameObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>
    /// The scene's objects in creation order (the host walks this to draw). Objects destroyed during
    /// a frame leave the list at its end, so test <see cref="GameObject.IsAlive"/> while walking it.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ---- guarded callbacks -----------------------------------------------------------------

    internal void Guard(Component c, string phase, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportCallbackError($"{c.GetType().Name}.{phase} on '{c.GameObject.Name}'", e); }
    }

    internal bool Guard<TState>(Component c, string phase, TState state, Func<TState, bool> call)
    {
        try { return call(state); }
        catch (Exception e)
        {
            ReportCallbackError($"{c.GetType().Name} {phase} on '{c.GameObject.Name}'", e);
            return false;
        }
    }

    internal void Guard<TState>(Component c, string phase, TState state, Action<TState> call)
    {
        try { call(state); }
        catch (Exception e) { ReportCallbackError($"{c.GetType().Name} {phase} on '{c.GameObject.Name}'", e); }
    }

    internal void ReportCallbackError(string where, Exception e)
    {
        _callbackErrors.Add(e);
        Log.Error("{0} failed: {1}", where, e);
        _pendingRethrow ??= e;
    }

    /// <summary>
    /// Run by the stall guard off the main thread: continuations have waited too long for a frame,
    /// so nothing is stepping this world. They run here (never at the same time as a frame) so that a
    /// test that awaited instead of stepping ends instead of hanging, and the failure is recorded.
    /// </summary>
    internal void RunStalledContinuations(TimeSpan waited)
    {
        lock (_frameGate)
        {
            if (_disposed || _stepping || MainThread.Pending == 0) return;
            if (StallMessage is null)
            {
                StallMessage = $"Main-thread continuations waited {waited.TotalSeconds:0.#} s for a frame that never came, so they were run off the main thread. " +
                    "A test awaited on the world's thread: step the world instead (world.RunUntilCompleted(task)), or step it more often.";
                ReportCallbackError("the main-thread queue", new InvalidOperationException(StallMessage));
            }
            MainThread.Pump(_reportAsyncFailure);
        }
    }

    /// <summary>Set once the stall guard has had to run continuations; disposing then fails with it.</summary>
    internal string? StallMessage { get; private set; }

    /// <summary>Disposes the world; a test world whose continuations stalled fails here with the reason.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _stallGuard?.Dispose();
        lock (_frameGate) _disposed = true;
        Prefs.Flush();
        _fileLog?.Dispose();
        if (s_current.Value == this) s_current.Value = null;
        // Leave the thread as it was found: a test runner goes on using it after the test.
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(_contextBefore);
        if (StallMessage is not null) throw new InvalidOperationException(StallMessage);
    }
}

/// <summary>A component callback failed during a frame of a world that rethrows failures (tests).</summary>
public sealed class CallbackFailedException : Exception
{
    public CallbackFailedException(Exception inner) : base($"A component callback failed: {inner.Message}", inner) { }
}
