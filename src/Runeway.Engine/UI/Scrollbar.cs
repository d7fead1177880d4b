using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a handle: <see cref="Value"/> 0 puts the handle at the start of the
/// <see cref="Direction"/>, 1 at its end; <see cref="Size"/> is the handle's share of the bar.
/// Dragging the handle with a touch changes the value; a touch on the bar beside the handle
/// moves the handle's centre there first.
/// </summary>
public sealed class Scrollbar : Component
{
    private float _value;
    private float _size = 0.2f;
    private float _dragStartValue;
    private Vector2 _dragStartLocal;
    private int _dragFinger = -1;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.LeftToRight;

    /// <summary>The handle; its anchors are set from the value and size at every layout.</summary>
    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set => _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsDragging => _dragFinger >= 0;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (value == _value) return;
        _value = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    private bool Horizontal => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>The handle's anchors (0..1 along the bar) for the current value and size.</summary>
    public (float Min, float Max) HandleSpan()
    {
        float start = _value * (1f - _size);
        return Reversed ? (1f - start - _size, 1f - start) : (start, start + _size);
    }

    internal void UpdateHandle()
    {
        if (HandleRect is not { } h || !h.IsAlive) return;
        var (min, max) = HandleSpan();
        h.AnchorMin = Horizontal ? new Vector2(min, 0) : new Vector2(0, min);
        h.AnchorMax = Horizontal ? new Vector2(max, 1) : new Vector2(1, max);
        h.SizeDelta = Vector2.Zero;
        h.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle the handle slides in: the handle's parent, or the bar itself.</summary>
    private RectTransform Track =>
        HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal void BeginDrag(int fingerId, Vector2 screenPoint)
    {
        if (!Interactable) return;
        var track = Track;
        if (!track.TryScreenToLocalPoint(screenPoint, out var local)) return;
        bool onHandle = HandleRect is { } h && h.IsAlive && h.ContainsScreenPoint(screenPoint);
        if (!onHandle) Value = ValueWithHandleCentreAt(track, local);
        _dragFinger = fingerId;
        _dragStartValue = _value;
        _dragStartLocal = local;
    }

    internal void Drag(int fingerId, Vector2 screenPoint)
    {
        if (fingerId != _dragFinger || !Interactable) return;
        var track = Track;
        if (!track.TryScreenToLocalPoint(screenPoint, out var local)) return;
        float length = (Horizontal ? track.LocalRect.Width : track.LocalRect.Height) * (1f - _size);
        if (length <= 0) return;
        float moved = Horizontal ? local.X - _dragStartLocal.X : local.Y - _dragStartLocal.Y;
        Value = _dragStartValue + (Reversed ? -moved : moved) / length;
    }

    internal void EndDrag(int fingerId)
    {
        if (fingerId == _dragFinger) _dragFinger = -1;
    }

    private float ValueWithHandleCentreAt(RectTransform track, Vector2 local)
    {
        var r = track.LocalRect;
        float along = Horizontal ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        if (Reversed) along = 1f - along;
        float free = 1f - _size;
        return free <= 0 ? 0 : (along - _size * 0.5f) / free;
    }

    protected internal override void OnDisable() => _dragFinger = -1;
}
