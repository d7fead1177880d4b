using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

/// <summary>
/// A UI screen. A canvas with no canvas above it covers the whole screen and draws while its
/// object is active; its elements are the child objects below it, each with a
/// <see cref="RectTransform"/>. Canvases with a higher <see cref="SortingOrder"/> draw on top and
/// get touches first. A canvas below another canvas is an ordinary element of that one.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<Graphic> _graphics = new();
    private readonly List<RectTransform> _elements = new();

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (from the <see cref="CanvasScaler"/>, 1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's width and height in canvas units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The canvas object's rectangle transform (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one: it is a screen of its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } above && !ReferenceEquals(above, this)) return false;
            }
            return true;
        }
    }

    /// <summary>Active elements in draw order (depth-first in hierarchy order), as of the last layout.</summary>
    public IReadOnlyList<RectTransform> Elements => _elements;

    /// <summary>Enabled graphics of active elements in draw order (later ones on top), as of the last layout.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>A screen point in canvas units, measured from the canvas's centre.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint)
    {
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        return (screenPoint - screen * 0.5f) / ScaleFactorFor(screen);
    }

    internal float ScaleFactorFor(Vector2 screenSize) => GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFactorFor(screenSize) : 1f;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.UI.Register(this);

    protected internal override void OnDisable() => World.UI.Unregister(this);

    internal List<Graphic> GraphicsForLayout => _graphics;
    internal List<RectTransform> ElementsForLayout => _elements;

    internal void SetScale(float scaleFactor, Vector2 size)
    {
        ScaleFactor = scaleFactor;
        Size = size;
    }
}
