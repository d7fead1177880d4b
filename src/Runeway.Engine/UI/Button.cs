using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.UI;

/// <summary>
/// A touch control. A click happens when a touch that began on the button ends on it; while held
/// (and over it) the button shows as pressed. <see cref="OnPress"/> runs as the touch comes down. Its state tints the <see cref="TargetGraphic"/>
/// (the object's own graphic unless set).
/// </summary>
public sealed class Button : Component
{
    private Graphic? _targetGraphic;
    private int _pressingTouches;
    private bool _interactable = true;

    public UiEvent OnClick { get; } = new();

    /// <summary>A touch has just come down on the button (before any click): for controls that act on touch, not on release.</summary>
    public UiEvent OnPress { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>
    /// Whether a host's confirm key (Space, Enter) may press it as the screen's main control; off for
    /// controls beside the screen's own (a pause or settings corner).
    /// </summary>
    public bool TakesConfirmKey { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the button's state; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { } g && g.IsAlive ? g : GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>A touch that began on the button is down and over it.</summary>
    public bool IsPressed => _pressingTouches > 0 && IsClickable;

    /// <summary>Interactable and on an active object with the component enabled.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled;

    /// <summary>The state's tint: disabled, pressed or normal.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Clicks the button from code (tests, keys); nothing happens when it is not clickable. True when it clicked.</summary>
    public bool Press()
    {
        if (!IsClickable) return false;
        World.UI.RaiseClicked(this);
        OnClick.Invoke();
        return true;
    }

    /// <summary>Brings the target graphic's tint in line with the state.</summary>
    public void RefreshTint()
    {
        if (!IsAlive) return; // not attached yet, or destroyed
        if (TargetGraphic is { } g) g.TintColor = CurrentTint;
    }

    internal void SetTouchOver(bool over, bool wasOver)
    {
        if (over == wasOver) return;
        _pressingTouches = Math.Max(0, _pressingTouches + (over ? 1 : -1));
        RefreshTint();
    }

    /// <summary>Bumped when the button is switched off: touches that began before no longer click it.</summary>
    internal int PressEpoch { get; private set; }

    internal void ClearTouches()
    {
        _pressingTouches = 0;
        PressEpoch++;
        RefreshTint();
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable() => ClearTouches();
}
