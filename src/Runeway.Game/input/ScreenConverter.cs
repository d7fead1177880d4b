using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Game.Input;

/// <summary>
/// Maps screen pixels to the units of a canvas that scales with the screen, measured from the
/// canvas's centre: where the HUD puts the marker of an item it saw on the screen. The screen
/// size is read once, at construction.
/// </summary>
public sealed class ScreenConverter
{
    private readonly float _screenWidth;
    private readonly float _screenHeight;
    private readonly Vector2 _canvasCenterOnScreen;
    private readonly float _rPlexer;
    private readonly Canvas _canvas;

    public ScreenConverter(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        _canvas = canvas;
        var screen = canvas.World.Screen;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        _canvasCenterOnScreen = new Vector2(_screenWidth * 0.5f, _screenHeight * 0.5f);
        // The inverse of the canvas's own scaling, so a point lands where the canvas draws it. A
        // straight blend of the two inverse factors by the match weight agrees with it only when
        // the weight is 0 or 1 or the screen has the reference's shape; the canvas blends logarithmically.
        _rPlexer = 1f / canvas.ScaleFactor;
    }

    public Canvas Canvas => _canvas;

    /// <summary>Canvas units per screen pixel, as of construction.</summary>
    public float RPlexer => _rPlexer;

    public Vector2 ScreenPointToCanvasRectPoint(Vector2 ScreenPoint) => (ScreenPoint - _canvasCenterOnScreen) * _rPlexer;
}
