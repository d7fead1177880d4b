using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Engine.Device;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Input;

/// <summary>What a frame's keys ask of the host itself (the window, the overlays, the sound).</summary>
[Flags]
internal enum HostRequests
{
    None = 0,
    ToggleFullscreen = 1,
    ToggleStats = 2,
    Screenshot = 4,
    ToggleMute = 8,
}

/// <summary>
/// Turns one frame's input (<see cref="InputFrame"/>, read from the window, a replay or made up by a
/// test) into what the world gets: Esc's pause (the game's pause screen when it has one, the host's
/// dimmed picture otherwise), the pause when the window is left, the mouse and touch points as
/// touches, the keys' and the gamepad's finger, and the touches of a player that is no device (the
/// bot). It touches no window: the same frames give the same world, with a window or without.
/// </summary>
internal sealed class InputRouter
{
    private readonly World _world;
    private readonly Pause _pause;
    private readonly MouseTouchSource _touches = new();
    private readonly KeysAndPadFinger _keysFinger = new();
    private bool _wasAway;

    public InputRouter(World world, Pause pause)
    {
        _world = world;
        _pause = pause;
    }

    /// <summary>The game pauses by itself the moment the window loses the focus or is minimised.</summary>
    public bool PausesWhenAway { get; init; }

    /// <summary>The bot plays: the mouse and the keys keep off the wheel (two fingers would fight over it).</summary>
    public bool BotPlays { get; init; }

    public bool Paused => _pause.IsPaused;

    /// <summary>A gamepad was plugged in at the last frame (its buttons are then shown beside the keys).</summary>
    public bool HasGamepad { get; private set; }

    public KeysAndPadFinger KeysFinger => _keysFinger;

    /// <summary>First in a frame: the keys pressed, in order, and the window's focus. Returns what the host itself must do.</summary>
    public HostRequests TakeKeys(InputFrame frame)
    {
        var requests = HostRequests.None;
        for (int i = 0; i < frame.KeyPressCount; i++)
        {
            switch ((Key)frame.KeyPress(i))
            {
                case Key.F11: requests ^= HostRequests.ToggleFullscreen; break;
                case Key.F3: requests ^= HostRequests.ToggleStats; break;
                case Key.F12: requests |= HostRequests.Screenshot; break;
                case Key.M: requests ^= HostRequests.ToggleMute; break;
                case Key.Escape:
                    if (!_world.Window.RequestPause(PauseRequest.Toggle)) _pause.Toggle();
                    break;
                default: _keysFinger.TakeKey((Key)frame.KeyPress(i)); break;
            }
        }
        PauseWhenAway(frame.Away);
        HasGamepad = frame.PadAvailable;
        return requests;
    }

    /// <summary>Then, just before the step: the game area's size, the touches of the mouse, of the keys' finger and of the frame's events.</summary>
    public void Feed(InputFrame frame)
    {
        _world.Screen.Resize(frame.AreaWidth, frame.AreaHeight);
        bool devices = !Paused && !BotPlays;
        _touches.Feed(_world.Input, frame, enabled: devices);
        _keysFinger.Feed(_world, frame, enabled: devices);
        frame.Events.ApplyTo(_world.Input);
        _pause.Hold();
    }

    private void PauseWhenAway(bool away)
    {
        if (!PausesWhenAway) return;
        if (away && !_wasAway && !_world.Window.RequestPause(PauseRequest.WindowLeft)) _pause.Set(true);
        _wasAway = away;
    }
}
