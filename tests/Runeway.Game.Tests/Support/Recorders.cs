using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Support;

/// <summary>
/// One shared list of what was switched on and off, in order. A collider has no hook of its own,
/// so its switches are noticed at the next entry (or read), which keeps their place in the order.
/// </summary>
public sealed class Journal
{
    private readonly List<string> _entries = new();
    private Collider? _collider;
    private bool _colliderOn;

    public List<string> Entries
    {
        get
        {
            NoticeCollider();
            return _entries;
        }
    }

    public void Watch(Collider collider)
    {
        _collider = collider;
        _colliderOn = collider.Enabled;
    }

    public void Add(string entry)
    {
        NoticeCollider();
        _entries.Add(entry);
    }

    public void Clear()
    {
        NoticeCollider();
        _entries.Clear();
    }

    private void NoticeCollider()
    {
        if (_collider is null || _collider.Enabled == _colliderOn) return;
        _colliderOn = _collider.Enabled;
        _entries.Add(_colliderOn ? "collider on" : "collider off");
    }
}

/// <summary>Writes "show X" / "hide X" when the screen object it sits on is switched on or off.</summary>
public sealed class CanvasRecorder : Component
{
    public Journal? Journal;
    public string Label = "";
    protected override void OnEnable() => Journal?.Add($"show {Label}");
    protected override void OnDisable() => Journal?.Add($"hide {Label}");
}

public sealed class RecordingCaster : SpellCaster
{
    public Journal? Journal;
    protected override void OnEnable() => Journal?.Add("caster on");
    protected override void OnDisable() => Journal?.Add("caster off");
}

public sealed class RecordingMovement : PlayerMovementComponent
{
    public Journal? Journal;
    protected override void OnEnable() => Journal?.Add("movement on");
    protected override void OnDisable() => Journal?.Add("movement off");
}
