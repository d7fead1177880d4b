using Runeway.Engine.Core;

namespace Runeway.Engine.Animation;

/// <summary>
/// The animation controller of a model: named parameters (triggers, floats, booleans), a
/// playback speed and a current state. There are no clips here; the renderer and procedural
/// poses read the state and the parameters, and listen to <see cref="TriggerSet"/>.
///
/// Triggers are flags that stay set until consumed (<see cref="ConsumeTrigger"/>, or a state
/// transition mapped with <see cref="MapTrigger"/>) or cleared (<see cref="ResetTrigger"/>).
/// Parameters that were never set read as 0 / false. <see cref="StateTime"/> runs with scaled
/// game time times <see cref="Speed"/> while the component is enabled.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _transitions = new(StringComparer.Ordinal);
    private float _speed = 1f;

    /// <summary>Raised after a trigger is set (also when it was set already), before a mapped transition runs.</summary>
    public event Action<Animator, string>? TriggerSet;

    /// <summary>Raised after <see cref="CurrentState"/> changes (or is played again).</summary>
    public event Action<Animator, string>? StatePlayed;

    /// <summary>Playback speed: 1 normal, 0 frozen; any finite value.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The playback speed must be a finite number.");
            _speed = value;
        }
    }

    /// <summary>The state played last; "" before any.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds the current state has played, scaled by <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>Triggers now set, in no particular order.</summary>
    public IReadOnlyCollection<string> ActiveTriggers => _triggers;

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _triggers.Add(name);
        TriggerSet?.Invoke(this, name);
        if (_triggers.Contains(name) && _transitions.TryGetValue(name, out var state))
        {
            _triggers.Remove(name);
            Play(state);
        }
    }

    public void ResetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _triggers.Remove(name);
    }

    /// <summary>Whether the trigger is set; it stays set.</summary>
    public bool GetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _triggers.Contains(name);
    }

    /// <summary>Whether the trigger was set; it is cleared either way.</summary>
    public bool ConsumeTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _triggers.Remove(name);
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _floats.TryGetValue(name, out var v) ? v : 0f;
    }

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = value;
    }

    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _bools.TryGetValue(name, out var v) && v;
    }

    /// <summary>Setting <paramref name="trigger"/> from now on consumes it and plays <paramref name="state"/>.</summary>
    public void MapTrigger(string trigger, string state)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(state);
        _transitions[trigger] = state;
    }

    /// <summary>Starts <paramref name="stateName"/> from its beginning (also when it is the current state).</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        CurrentState = stateName;
        StateTime = 0f;
        StatePlayed?.Invoke(this, stateName);
    }

    protected internal override void Update() => StateTime += World.Time.DeltaTime * _speed;
}
