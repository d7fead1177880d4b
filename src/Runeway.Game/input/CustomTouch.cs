using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Game.Input;

/// <summary>
/// The finger the spell wheel follows: always the newest touch on the screen (the last one put
/// down), in screen pixels with y up. Reading <see cref="Position"/> with no touch on the screen
/// throws; the wheel relies on that to notice a lifted finger.
/// </summary>
public struct CustomTouch
{
    private Vector2 _startPosition;
    private RectTransform? _connectedRect;
    private float _wCanvasPlexer;
    private float _hCanvasPlexer;

    public Vector2 StartPosition
    {
        readonly get => _startPosition;
        set => _startPosition = value;
    }

    /// <summary>The rectangle the touch was related to by <see cref="InitializeCustomTouch"/>, if any.</summary>
    public readonly RectTransform? ConnectedRect => _connectedRect;

    /// <summary>Screen position of the newest touch, in pixels.</summary>
    /// <exception cref="InvalidOperationException">No touch is on the screen.</exception>
    public readonly Vector2 Position => NewestTouchPosition(World.Current);

    /// <summary>The newest touch's position without failing: false when no touch is on the screen.</summary>
    public readonly bool TryGetPosition(out Vector2 position)
    {
        var input = World.Current.Input;
        int count = input.TouchCount;
        if (count == 0)
        {
            position = default;
            return false;
        }
        position = input.GetTouch(count - 1).Position;
        return true;
    }

    /// <summary><see cref="Position"/> scaled to the connected rectangle's size (unscaled without one).</summary>
    public readonly Vector2 PositionInConnectedRect
    {
        get
        {
            var p = Position;
            return new Vector2(p.X * Plexer(_wCanvasPlexer), p.Y * Plexer(_hCanvasPlexer));
        }
    }

    /// <summary>True while at least one finger is down (a finger lifted this frame no longer counts).</summary>
    public static bool IsEnabled => World.CurrentOrNull?.Input.AnyDown ?? false;

    /// <summary>
    /// Takes the newest touch's position as the start (kept as it was when no finger is down) and
    /// relates the touch to <paramref name="connectedRect"/>: its size over the screen's size.
    /// </summary>
    public void InitializeCustomTouch(RectTransform? connectedRect = null)
    {
        var world = World.Current;
        if (world.Input.TouchCount > 0) _startPosition = NewestTouchPosition(world);
        _connectedRect = connectedRect;
        if (connectedRect is null)
        {
            _wCanvasPlexer = 1f;
            _hCanvasPlexer = 1f;
            return;
        }
        _wCanvasPlexer = connectedRect.Size.X / world.Screen.Width;
        _hCanvasPlexer = connectedRect.Size.Y / world.Screen.Height;
        world.Log.Info("- {0} and {1}", _wCanvasPlexer, _hCanvasPlexer);
    }

    /// <summary>A fresh touch read from the newest finger now.</summary>
    public static CustomTouch Newest(RectTransform? connectedRect = null)
    {
        var touch = new CustomTouch();
        touch.InitializeCustomTouch(connectedRect);
        return touch;
    }

    private static Vector2 NewestTouchPosition(World world)
    {
        var input = world.Input;
        int count = input.TouchCount;
        if (count == 0) throw new InvalidOperationException("No touch is on the screen.");
        return input.GetTouch(count - 1).Position;
    }

    // A default value has never been initialised: it relates to no rectangle.
    private static float Plexer(float factor) => factor == 0f ? 1f : factor;
}
