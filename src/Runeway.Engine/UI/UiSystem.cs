using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.UI;

/// <summary>
/// Lays out the canvases for the current screen size, answers which graphics lie under a screen
/// point, and feeds the touches of each frame to buttons and scroll bars.
///
/// <see cref="Layout"/> runs on demand: the host calls it before drawing, <see cref="DispatchInput"/>
/// before hit-testing, and game code that reads screen rectangles of elements it has just made
/// or moved calls it first. It allocates nothing once the lists have grown.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _registered = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<FingerHold> _holds = new(10);

    internal UiSystem(World world) => _world = world;

    /// <summary>
    /// Any button clicked, by a touch or from code, told before the button's own listeners: one
    /// place for what every click does alike (its sound).
    /// </summary>
    public UiEvent<Button> Clicked { get; } = new();

    /// <summary>Tells <see cref="Clicked"/>; a failing listener is reported and the click goes on.</summary>
    internal void RaiseClicked(Button button)
    {
        if (Clicked.ListenerCount == 0) return;
        try { Clicked.Invoke(button); }
        catch (Exception e) { _world.ReportCallbackError($"UI click listener on '{button.GameObject.Name}'", e); }
    }

    /// <summary>Active screen canvases from the bottom one to the top one, as of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts layout passes; an element whose <see cref="RectTransform.LayoutPass"/> is older was not reached by the last one.</summary>
    public int LayoutPass { get; private set; }

    public static string ColorToHex(Color color) => color.ToHexRGBA();

    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas)) _registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _registered.Remove(canvas);
}
