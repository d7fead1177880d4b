using System.Numerics;
using Runeway.Desktop.Window;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Input;

/// <summary>
/// Reports the left mouse button as finger 0 and, where the platform reports them, real touch
/// points as fingers 1 and up, to the engine before each frame, from the frame's input as it was read.
/// </summary>
internal sealed class MouseTouchSource
{
    private const int MaxTouchPoints = InputFrame.MaxTouchPoints;
    private readonly int[] _downIds = new int[MaxTouchPoints];
    private readonly int[] _nowIds = new int[MaxTouchPoints];
    private int _downCount;
    private bool _mouseDown;

    public void Feed(TouchInput input, InputFrame frame, bool enabled)
    {
        var gameArea = new PixelRect(frame.AreaX, frame.AreaY, frame.AreaWidth, frame.AreaHeight);
        var renderScale = frame.RenderScale;
        if (!enabled)
        {
            ReleaseEverything(input);
            return;
        }
        int touchCount = Math.Min(frame.TouchPointCount, MaxTouchPoints);
        if (touchCount > 0)
        {
            if (_mouseDown) { input.Release(0); _mouseDown = false; }
            FeedTouchPoints(input, frame, gameArea, renderScale, touchCount);
            return;
        }
        ReleaseTouchPoints(input);

        var position = TouchMapping.WindowToGame(frame.Mouse, renderScale, gameArea);
        // The wheel scrolls lists as a dragging finger would; only over the game area.
        float wheel = frame.MouseWheel;
        if (wheel != 0 && TouchMapping.IsInside(position, gameArea)) input.Wheel(position, wheel);
        if (!_mouseDown)
        {
            // A press starts only inside the game area; the bars around it are not the game.
            if (frame.MouseLeftDown && TouchMapping.IsInside(position, gameArea))
            {
                input.Press(0, position);
                _mouseDown = true;
            }
        }
        else if (frame.MouseLeftDown) input.Move(0, position);
        else
        {
            input.Move(0, position);
            input.Release(0);
            _mouseDown = false;
        }
    }

    private void FeedTouchPoints(TouchInput input, InputFrame frame, PixelRect gameArea, Vector2 renderScale, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int id = frame.TouchId(i) + 1;
            _nowIds[i] = id;
            var position = TouchMapping.WindowToGame(frame.TouchPosition(i), renderScale, gameArea);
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
