/*
 * Turns lifecycle calls into log entries, each followed by an optional callback through which a
 * test can act inside that call.
 */
using Runeway.Engine.Core;

namespace Runeway.Testing;

/// <summary>Reports every lifecycle call as "object:call" and runs optional actions inside them.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Replaceable, so several probes can share one log and show their relative order, as
    /// WorldTest.ProbeObject arranges.
    /// </summary>
    public CallLog Log = new();
    public Action<Probe>? OnAwake, OnEnabled, OnStart, OnUpdate, OnLateUpdate, OnDisabled, OnDestroyed;

    private void Write(string call) => Log.Add($"{Name}:{call}");

    /// <summary>
    /// The entry is written before the action runs, so calls the action triggers are logged after
    /// it.
    /// </summary>
    protected override void Awake() { Write("awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() { Write("enable"); OnEnabled?.Invoke(this); }
    protected override void Start() { Write("start"); OnStart?.Invoke(this); }
    protected override void Update() { Write("update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() { Write("late"); OnLateUpdate?.Invoke(this); }
    protected override void OnDisable() { Write("disable"); OnDisabled?.Invoke(this); }
    protected override void OnDestroy() { Write("destroy"); OnDestroyed?.Invoke(this); }
}
