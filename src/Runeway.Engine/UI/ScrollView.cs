using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

/// <summary>
/// A viewport (this element) showing part of a larger <see cref="Content"/> element that a touch
/// drags along. <see cref="NormalizedPosition"/> is 0 at the content's start (left edge, top edge
/// showing) and 1 at its end. A touch that starts on a button inside and moves further than
/// <see cref="DragThreshold"/> pixels becomes a drag and does not click.
///
/// The view owns the content's anchors and position: the content hangs from the viewport's
/// upper-left corner. With a <see cref="GridLayout"/> on the content, the content's size follows
/// the grid; otherwise the content's <see cref="RectTransform.SizeDelta"/> is its size.
/// </summary>
public sealed class ScrollView : Component
{
    private Vector2 _position;
    private Vector2 _dragStartPosition;
    private Vector2 _dragStartLocal;
    private float _syncedHorizontal = float.NaN;
    private float _syncedVertical = float.NaN;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Kept in step with the position; its value is the position along its axis (0 start, 1 end).</summary>
    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>How far (pixels) a touch moves before it drags the content instead of pressing what it began on.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>How far (canvas units) one notch of the mouse wheel moves the content.</summary>
    public float WheelStep { get; set; } = 90f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get => _position;
        set
        {
            var clamped = Vector2.Clamp(new Vector2(float.IsNaN(value.X) ? 0 : value.X, float.IsNaN(value.Y) ? 0 : value.Y), Vector2.Zero, Vector2.One);
            if (clamped == _position) return;
            _position = clamped;
            OnValueChanged.Invoke(clamped);
        }
    }

    private RectTransform Viewport => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The content's size in canvas units for a viewport of <paramref name="viewport"/>.</summary>
    public Vector2 ContentSizeFor(Vector2 viewport)
    {
        if (Content is not { } content || !content.IsAlive) return viewport;
        if (content.GameObject.GetComponent<GridLayout>() is { IsActiveAndEnabled: true } grid)
        {
            var needed = grid.ContentSize(grid.ActiveChildCount, viewport.X);
            return new Vector2(Horizontal ? needed.X : viewport.X, Vertical ? needed.Y : viewport.Y);
        }
        return content.SizeDelta;
    }

    /// <summary>How far the content can move, in canvas units, per axis.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            var viewport = Viewport.LocalRect.Size;
            return Vector2.Max(Vector2.Zero, ContentSizeFor(viewport) - viewport);
        }
    }

    /// <summary>Places the content for the current position; run by the layout before the children.</summary>
    internal void Arrange()
    {
        SyncFromScrollbars();
        if (Content is not { } content || !content.IsAlive) return;
        var viewport = Viewport.LocalRect.Size;
        var size = ContentSizeFor(viewport);
        var range = Vector2.Max(Vector2.Zero, size - viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = size;
        content.AnchoredPosition = new Vector2(Horizontal ? -_position.X * range.X : 0, Vertical ? _position.Y * range.Y : 0);
        SyncToScrollbars(viewport, size);
    }

    private void SyncFromScrollbars()
    {
        // A scroll bar moved by its own touch (or by code) leads; otherwise the view leads.
        var p = _position;
        if (HorizontalScrollbar is { } h && h.IsAlive && h.Value != _syncedHorizontal && !float.IsNaN(_syncedHorizontal)) p.X = h.Value;
        if (VerticalScrollbar is { } v && v.IsAlive && v.Value != _syncedVertical && !float.IsNaN(_syncedVertical)) p.Y = v.Value;
        NormalizedPosition = p;
    }

    private void SyncToScrollbars(Vector2 viewport, Vector2 content)
    {
        if (HorizontalScrollbar is { } h && h.IsAlive)
        {
            h.SetValueWithoutNotify(_position.X);
            h.Size = content.X > 0 ? Math.Min(1f, viewport.X / content.X) : 1f;
            _syncedHorizontal = h.Value;
        }
        if (VerticalScrollbar is { } v && v.IsAlive)
        {
            v.SetValueWithoutNotify(_position.Y);
            v.Size = content.Y > 0 ? Math.Min(1f, viewport.Y / content.Y) : 1f;
            _syncedVertical = v.Value;
        }
    }

    internal void BeginDrag(Vector2 screenPoint)
    {
        if (!Viewport.TryScreenToLocalPoint(screenPoint, out _dragStartLocal)) return;
        _dragStartPosition = _position;
        IsDragging = true;
    }

    internal void Drag(Vector2 screenPoint)
    {
        if (!IsDragging || !Viewport.TryScreenToLocalPoint(screenPoint, out var local)) return;
        var moved = local - _dragStartLocal;
        var range = ScrollRange;
        var p = _dragStartPosition;
        // Dragging up shows what lies below (further on); dragging left shows what lies to the right.
        if (Horizontal && range.X > 0) p.X -= moved.X / range.X;
        if (Vertical && range.Y > 0) p.Y += moved.Y / range.Y;
        NormalizedPosition = p;
    }

    internal void EndDrag() => IsDragging = false;

    /// <summary>
    /// A turn of the mouse wheel: away from the player (positive) shows what lies before, towards
    /// shows what lies further on; a view scrolling only sideways takes the wheel sideways.
    /// </summary>
    public void ScrollByWheel(float notches)
    {
        var range = ScrollRange;
        var p = _position;
        float moved = notches * WheelStep;
        if (Vertical && range.Y > 0) p.Y -= moved / range.Y;
        else if (Horizontal && range.X > 0) p.X -= moved / range.X;
        NormalizedPosition = p;
    }

    protected internal override void OnDisable() => IsDragging = false;
}
