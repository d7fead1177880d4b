using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Input;

namespace Runeway.Game.Hud;

/// <summary>
/// The HUD's gem display: the counter of <see cref="CurencyManager.PotencialCurency"/> and a "+N"
/// pop-up where gems were taken, a gem in the world or a button on a screen.
/// </summary>
public sealed class UI_GeneralCanvasController : UI_CurencyController
{
    internal Canvas? _connectedCanvas;
    internal Label? _curencyCounter;
    internal Template? _curencyGotTemplate;
    internal Vector2 _offset = new(0f, 20f);

    private static readonly WorldLocal<Camera?> _activeCamera = new((Camera?)null);
    private static readonly WorldLocal<ScreenConverter?> _screenConverter = new((ScreenConverter?)null);
    private static readonly WorldLocal<Vector2> _converterScreen = new(Vector2.Zero);

    private int _shownCurency = int.MinValue;

    /// <summary>The camera world positions are seen through: the active one drawn last.</summary>
    public static Camera? ActiveCamera => _activeCamera.Value;

    /// <summary>Screen points to this HUD's canvas units, measured from the canvas centre.</summary>
    public static ScreenConverter? ScreenConverter => _screenConverter.Value;

    /// <summary>The count the counter shows.</summary>
    public int ShownCurency => _shownCurency;

    protected override void OnEnable()
    {
        _UpdateActiveCamera();
        if (_connectedCanvas.Exists()) SetConverter(new ScreenConverter(_connectedCanvas));
        UpdateCurency();
    }

    /// <summary>The active camera with the greatest depth becomes the one world positions are projected with.</summary>
    internal void _UpdateActiveCamera() => _activeCamera.Value = ChooseCamera(World);

    internal static Camera? ChooseCamera(World world)
    {
        Camera? best = null;
        foreach (var camera in world.FindAll<Camera>())
        {
            if (!camera.IsActiveAndEnabled) continue;
            if (best is null || camera.Depth > best.Depth) best = camera;
        }
        return best;
    }

    public override void UpdateCurency()
    {
        int count = CurencyManager.PotencialCurency;
        _shownCurency = count;
        if (_curencyCounter is null) return;
        _curencyCounter.Text = CountTexts.Of(count);
        // Five digits and more fit the card in smaller letters.
        _curencyCounter.FontSize = count is >= 10000 or <= -1000 ? GemKeyHud.CountFontSize * 0.78f : GemKeyHud.CountFontSize;
    }

    public override void UpdateCurency(int plusValue, GameObject activatedObject)
    {
        if (_connectedCanvas.Exists() && _curencyGotTemplate is not null && activatedObject is not null)
        {
            var at = CanvasPointOf(activatedObject);
            var popup = Copies.Take(World, _curencyGotTemplate, _connectedCanvas.Transform);
            popup.GetComponent<UI_TakenCurency>()?.LoadData(plusValue, true);
            Place(popup, at + _offset);
        }
        UpdateCurency();
    }

    /// <summary>
    /// Where <paramref name="obj"/> is in this canvas's units: a screen element's centre, or a world
    /// object as the active camera sees it, kept inside the screen.
    /// </summary>
    internal Vector2 CanvasPointOf(GameObject obj)
    {
        var converter = CurrentConverter(_connectedCanvas);
        if (converter is null) return Vector2.Zero;
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            if (rect.LayoutPass < 0) World.UI.Layout();
            return converter.ScreenPointToCanvasRectPoint(rect.ScreenCenter);
        }
        return converter.ScreenPointToCanvasRectPoint(SeenAt(World, obj.Transform.Position));
    }

    /// <summary>
    /// The screen point where <paramref name="worldPosition"/> is seen, kept a little inside the
    /// screen: a pickup is taken right in front of the eyes, where it may already be below the picture's edge.
    /// </summary>
    internal static Vector2 SeenAt(World world, Vector3 worldPosition)
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        var camera = ActiveCamera;
        if (!camera.Exists() || !camera.IsActiveAndEnabled) camera = _activeCamera.Value = ChooseCamera(world);
        if (camera is null) return new Vector2(w * 0.5f, h * 0.5f);
        var p = camera.WorldToScreenPoint(worldPosition);
        // Behind the eyes: straight ahead, low in the picture.
        if (p.Z <= camera.NearClip) return new Vector2(w * 0.5f, h * 0.3f);
        float margin = MathF.Min(w, h) * 0.08f;
        return new Vector2(Math.Clamp(p.X, margin, w - margin), Math.Clamp(p.Y, margin, h - margin));
    }

    /// <summary>The HUD's converter, made again when the screen changed size since it was made.</summary>
    internal static ScreenConverter? CurrentConverter(Canvas? canvas)
    {
        var converter = _screenConverter.Value;
        if (converter is not null && converter.Canvas.Exists())
        {
            var screen = converter.Canvas.World.Screen;
            if (_converterScreen.Value == new Vector2(screen.Width, screen.Height)) return converter;
            canvas = converter.Canvas;
        }
        if (!canvas.Exists()) return null;
        SetConverter(new ScreenConverter(canvas));
        return _screenConverter.Value;
    }

    private static void SetConverter(ScreenConverter converter)
    {
        var screen = converter.Canvas.World.Screen;
        _screenConverter.Value = converter;
        _converterScreen.Value = new Vector2(screen.Width, screen.Height);
    }

    /// <summary>Puts a pop-up at <paramref name="canvasPoint"/> from the canvas centre.</summary>
    internal static void Place(GameObject popup, Vector2 canvasPoint)
    {
        var rect = popup.GetComponent<RectTransform>();
        if (rect is null) return;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = canvasPoint;
    }

    protected override void Update()
    {
        // Banking, a multiplier or a purchase may change the count without a pop-up.
        if (CurencyManager.PotencialCurency != _shownCurency) UpdateCurency();
    }
}
