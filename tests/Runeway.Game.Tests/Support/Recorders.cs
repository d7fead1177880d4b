using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Support;

/// <summary>One shared list of what was switched on and off, in order.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();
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

public sealed class RecordingCollider : Collider
{
    public Journal? Journal;

    protected override void OnEnable()
    {
        base.OnEnable();
        Journal?.Add("collider on");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Journal?.Add("collider off");
    }
}
