using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.UI;

/// <summary>Something a canvas draws inside an element's rectangle.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private RectTransform? _rectTransform;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnColorChanged();
        }
    }

    /// <summary>
    /// A second colour laid over <see cref="Color"/> by a button's state (normal, pressed, disabled),
    /// so that the game's own colour is never overwritten.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color DrawColor => _color * TintColor;

    /// <summary>Takes touches: hit-tests find it and it hides what lies below it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        _rectTransform is { } r && r.IsAlive ? r : _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected virtual void OnColorChanged() { }
}
