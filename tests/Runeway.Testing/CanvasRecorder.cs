using Runeway.Engine.Core;

namespace Runeway.Testing;

/// <summary>Writes "show X" / "hide X" when the object it sits on (a screen, say) is switched on or off.</summary>
public sealed class CanvasRecorder : Component
{
    public CallLog? Journal;
    public string Label = "";
    protected override void OnEnable() => Journal?.Add($"show {Label}");
    protected override void OnDisable() => Journal?.Add($"hide {Label}");
}
