using System.Collections;
using Runeway.Engine.Physics;
using Runeway.Engine.Timing;

namespace Runeway.Engine.Core;

/// <summary>
/// Base of all behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, each call made at most once unless noted:
/// <list type="number">
/// <item><see cref="Awake"/> — the first time the object is active in the scene (at once when added
/// to an active object; after a template's whole hierarchy is built, so authored fields are set).</item>
/// <item><see cref="OnEnable"/> — every time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/> — at the start of the first frame in which it is enabled, before its first update.</item>
/// <item><see cref="Update"/> then <see cref="LateUpdate"/> — every frame while enabled on an active object.</item>
/// <item><see cref="OnDisable"/> — every time it stops being enabled-and-active, and before destruction.</item>
/// <item><see cref="OnDestroy"/> — once, when it or its object is destroyed (only if it was awake).</item>
/// </list>
/// The order of phases inside a frame is written down once, on <see cref="World.Step"/>.
/// Timed sequences (<see cref="StartCoroutine"/>) stop when the object is deactivated or destroyed
/// (not when only the component is disabled); delayed calls (<see cref="Invoke"/>) are dropped with
/// the component and skipped while its object is inactive.
/// </summary>
public abstract class Component : ISpanFormattable
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledInScene;
    internal bool Destroyed;
    internal bool JoinPending;
    internal List<Coroutine>? Coroutines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _gameObject is not null && _gameObject.IsAlive;

    /// <summary>Enabled and on an object active in the scene: the component receives updates.</summary>
    public bool IsActiveAndEnabled => EnabledInScene;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !IsAlive) return;
            if (value) World.Lifecycle.EnableIfActive(this);
            else World.Lifecycle.DisableIfEnabled(this);
        }
    }

    internal void Bind(GameObject owner)
    {
        if (_gameObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = owner;
    }

    // ---- lifecycle hooks -------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- physics hooks (see Physics.PhysicsWorld for which pairs raise them) ----------------

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- shortcuts to the object -----------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed sequences -------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield, then resumes it from the
    /// frame loop. Yield <c>null</c> for one frame, <see cref="WaitForSeconds"/> for scaled time,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, a nested enumerator, another
    /// <see cref="Coroutine"/> or a <see cref="Task"/>.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot start a sequence on '{Name}': {GetType().Name} has been destroyed.");
        if (!GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a sequence on '{Name}': the object is inactive.");
        }
        return World.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this) coroutine.Stop();
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => World.Invocations.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void InvokeRepeating(Action action, float first, float every)
    {
        if (every <= 0f) throw new ArgumentOutOfRangeException(nameof(every), every, "The repeat interval must be above 0.");
        World.Invocations.Add(this, action, first, every);
    }

    public void CancelInvoke() => World.Invocations.Cancel(this, null);
    public void CancelInvoke(Action action) => World.Invocations.Cancel(this, action);
    public bool IsInvoking() => World.Invocations.Has(this);

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    protected void Destroy(GameObject obj, float delay = 0f) => World.Destroy(obj, delay);

    protected void Destroy(Component component) => World.Destroy(component);

    // Sealed, so that a log line written without making the text (TryFormat) reads the same as ToString.
    public sealed override string ToString() => $"{TypeNames.Of(GetType())}({(_gameObject is null ? "unattached" : _gameObject.Name)})";

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        destination.TryWrite($"{TypeNames.Of(GetType())}({(_gameObject is null ? "unattached" : _gameObject.Name)})", out charsWritten);
}
