using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Window;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Input;

/// <summary>
/// Reports the left mouse button as finger 0 and, where the platform reports them, real touch
/// points as fingers 1 and up, to the engine before each frame.
/// </summary>
internal sealed class MouseTouchSource
{
    private const int MaxTouchPoints = 10;
    private readonly int[] _downIds = new int[MaxTouchPoints];
    private readonly int[] _nowIds = new int[MaxTouchPoints];
    private int _downCount;
    private bool _mouseDown;

    public void Feed(TouchInput input, PixelRect gameArea, Vector2 renderScale, bool enabled)
    {
        if (!enabled)
        {
            ReleaseEverything(input);
            return;
        }
        int touchCount = Math.Min(Raylib.GetTouchPointCount(), MaxTouchPoints);
        if (touchCount > 0)
        {
            if (_mouseDown) { input.Release(0); _mouseDown = false; }
            FeedTouchPoints(input, gameArea, renderScale, touchCount);
            return;
        }
        ReleaseTouchPoints(input);

        var position = TouchMapping.WindowToGame(Raylib.GetMousePosition(), renderScale, gameArea);
        // The wheel scrolls lists as a dragging finger would; only over the game area.
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && TouchMapping.IsInside(position, gameArea)) input.Wheel(position, wheel);
        if (!_mouseDown)
        {
            // A press starts only inside the game area; the bars around it are not the game.
            if (Raylib.IsMouseButtonDown(MouseButton.Left) && TouchMapping.IsInside(position, gameArea))
            {
                input.Press(0, position);
                _mouseDown = true;
            }
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) input.Move(0, position);
        else
        {
            input.Move(0, position);
            input.Release(0);
            _mouseDown = false;
        }
    }

    private void FeedTouchPoints(TouchInput input, PixelRect gameArea, Vector2 renderScale, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i) + 1;
            _nowIds[i] = id;
            var position = TouchMapping.WindowToGame(Raylib.GetTouchPosition(i), renderScale, gameArea);
            if (IndexOf(_downIds, _downCount, id) >= 0) input.Move(id, position);
            else input.Press(id, position);
        }
        for (int i = 0; i < _downCount; i++)
        {
            if (IndexOf(_nowIds, count, _downIds[i]) < 0) input.Release(_downIds[i]);
        }
        Array.Copy(_nowIds, _downIds, count);
        _downCount = count;
    }

    private void ReleaseTouchPoints(TouchInput input)
    {
        for (int i = 0; i < _downCount; i++) input.Release(_downIds[i]);
        _downCount = 0;
    }

    private void ReleaseEverything(TouchInput input)
    {
        if (_mouseDown) { input.Release(0); _mouseDown = false; }
        ReleaseTouchPoints(input);
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }
}
