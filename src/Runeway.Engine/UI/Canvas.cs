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

    /// <summary>
    /// Screen pixels per canvas unit for the current screen (from the <see cref="CanvasScaler"/>,
    /// 1 without one); a canvas inside another uses the outer one's.
    /// </summary>
    public float ScaleFactor => RootCanvas.ScaleFactorFor(ScreenSize);

    /// <summary>The canvas's width and height in canvas units: the screen's for a screen canvas, else its rectangle's (as of the last layout).</summary>
    public Vector2 Size => IsRootCanvas ? ScreenSize / ScaleFactor : RectTransform.Size;

    /// <summary>The outermost canvas this one lies in (itself for a screen canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } above) root = above;
            }
            return root;
        }
    }

    private Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);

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

    /// <summary>A screen point in canvas units, measured from the screen's centre.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => (screenPoint - ScreenSize * 0.5f) / ScaleFactor;

    internal float ScaleFactorFor(Vector2 screenSize) => GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFactorFor(screenSize) : 1f;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.UI.Register(this);

    protected internal override void OnDisable() => World.UI.Unregister(this);

    internal List<Graphic> GraphicsForLayout => _graphics;
    internal List<RectTransform> ElementsForLayout => _elements;
}
