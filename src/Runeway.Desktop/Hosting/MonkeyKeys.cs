using System.Numerics;
using Runeway.Engine.Input;
using Runeway.Engine.Randomness;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// The monkey's keys, mouse and gamepad: random presses of the keys the game reads, arrows held,
/// the mouse pressed and dragged, a gamepad plugged in and out with its buttons and right stick,
/// written into each frame's <see cref="InputFrame"/> as the window's reader writes them.
/// </summary>
internal sealed class MonkeyKeys(InputFrame frame)
{
    private static readonly Key[] Pressed = [Key.Space, Key.Enter, Key.KpEnter, Key.One, Key.Two, Key.Three, Key.Kp1, Key.Kp2, Key.Kp3, Key.A, Key.D, Key.Left, Key.Right, Key.M, Key.Escape, Key.F3, Key.F11, Key.F12];
    private static readonly Key[] Holdable = [Key.A, Key.D, Key.Left, Key.Right, Key.Space];
    private static readonly PadButton[] Buttons = [PadButton.RightFaceDown, PadButton.RightFaceLeft, PadButton.RightFaceUp, PadButton.RightFaceRight, PadButton.MiddleRight, PadButton.LeftFaceUp];

    private readonly HashSet<Key> _held = [];
    private uint _padDown;
    private bool _padIn, _mouseDown;
    private Vector2 _mouse, _stick;

    public void Throw(RandomSource random)
    {
        var size = new Vector2(frame.AreaWidth, frame.AreaHeight);
        if (random.Value < 0.03f) frame.AddKeyPress(Pressed[random.Range(0, Pressed.Length)]);
        if (random.Value < 0.02f)
        {
            var key = Holdable[random.Range(0, Holdable.Length)];
            if (!_held.Remove(key))
            {
                _held.Add(key);
                frame.AddKeyPress(key);
            }
        }
        foreach (var key in _held) frame.AddHeldKey(key);

        // The mouse: pressed now and then, dragged while down (in window units, y down).
        if (random.Value < (_mouseDown ? 0.08f : 0.04f))
        {
            _mouseDown = !_mouseDown;
            if (_mouseDown) _mouse = new Vector2(random.Range(0f, size.X), random.Range(0f, size.Y));
        }
        else if (_mouseDown) _mouse = Vector2.Clamp(_mouse + new Vector2(random.Range(-30f, 30f), random.Range(-30f, 30f)), Vector2.Zero, size);
        frame.Mouse = _mouse;
        frame.MouseLeftDown = _mouseDown;
        if (random.Value < 0.01f) frame.MouseWheel = random.Range(-3, 4);

        // The gamepad: plugged in and out now and then; its buttons and right stick while in.
        if (random.Value < 0.002f) _padIn = !_padIn;
        if (!_padIn) return;
        uint before = _padDown;
        if (random.Value < 0.03f) _padDown ^= 1u << (int)Buttons[random.Range(0, Buttons.Length)];
        // The stick: pushed and circled, let go now and then.
        if (random.Value < 0.02f) _stick = Vector2.Zero;
        else if (random.Value < 0.05f) _stick = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
        else if (_stick != Vector2.Zero) _stick = Vector2.Transform(_stick, Matrix3x2.CreateRotation(0.15f));
        frame.PadAvailable = true;
        frame.PadDown = _padDown;
        frame.PadPressed = _padDown & ~before;
        frame.PadRightX = Math.Clamp(_stick.X, -1f, 1f);
        frame.PadRightY = Math.Clamp(_stick.Y, -1f, 1f);
    }

    /// <summary>Every key, button, the stick and the mouse let go (the next frames carry none of them).</summary>
    public void LetGo()
    {
        _held.Clear();
        _padDown = 0;
        _stick = Vector2.Zero;
        _mouseDown = false;
    }
}
