using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Game.Input;

namespace Runeway.Desktop.Input;

/// <summary>
/// Reads the keys and the first gamepad for the spell wheel and steers the <see cref="VirtualFinger"/>:
/// 1, 2, 3 (or the gamepad's X, Y, B) press the spell buttons, ← → (or A, D) circle the finger,
/// Space or Enter (or the gamepad's A) press keep-moving, or with the wheel not shown the screen's
/// button (Start, Next level, Respawn); the right stick is the finger's angle. It reads the frame's
/// input as it was taken in (<see cref="InputFrame"/>), never the window.
/// </summary>
internal sealed class KeysAndPadFinger
{
    /// <summary>Stick travel (0..1) that counts as pushed, and below which it counts as released again.</summary>
    public const float StickPush = 0.55f, StickRelease = 0.35f;

    private static readonly PadButton[] PadSpellButtons = [PadButton.RightFaceLeft, PadButton.RightFaceUp, PadButton.RightFaceRight];

    private readonly VirtualFinger _finger = new();
    private WheelController? _wheel;
    private int _spellKey = -1;
    private bool _keepMovingKey;
    private bool _ccwTapped, _cwTapped;
    private bool _stickPushed;

    public VirtualFinger Finger => _finger;

    /// <summary>The wheel of the current scene, if it has one (kept until a scene load destroys it).</summary>
    public WheelController? Wheel(World world)
    {
        if (_wheel is { IsAlive: true }) return _wheel;
        return _wheel = world.FindFirst<WheelController>(includeInactive: true);
    }

    /// <summary>A key taken from the frame's presses, in order; true when it is one of the wheel's.</summary>
    public bool TakeKey(Key key)
    {
        switch (key)
        {
            case Key.One or Key.Kp1: _spellKey = 0; return true;
            case Key.Two or Key.Kp2: _spellKey = 1; return true;
            case Key.Three or Key.Kp3: _spellKey = 2; return true;
            case Key.Space or Key.Enter or Key.KpEnter: _keepMovingKey = true; return true;
            // Seen here too: a turn key tapped quicker than a frame is never down when the frame looks.
            case Key.Left or Key.A: _ccwTapped = true; return true;
            case Key.Right or Key.D: _cwTapped = true; return true;
            default: return false;
        }
    }

    public void Feed(World world, InputFrame frame, bool enabled)
    {
        float dt = frame.Dt;
        var input = world.Input;
        var controls = FingerControls.None;
        var targets = default(FingerTargets);
        if (enabled && Wheel(world) is { IsShown: true } wheel)
        {
            targets = Targets(wheel);
            controls = Read(frame);
        }
        else if (enabled && (_keepMovingKey || frame.PadWasPressed(PadButton.RightFaceDown))
            && ScreenButton.TryFind(world, out var button))
        {
            // Searched only on a press: the screen's objects are walked for it.
            targets.ScreenButtonShown = true;
            targets.ScreenButton = button.Center;
            controls.KeepMovingPressed = true;
        }
        _spellKey = -1;
        _keepMovingKey = false;
        _ccwTapped = _cwTapped = false;
        if (!enabled)
        {
            _finger.Lift(input);
            return;
        }
        _finger.Feed(input, targets, controls, dt);
    }

    private static FingerTargets Targets(WheelController wheel)
    {
        var t = new FingerTargets { WheelShown = true, WheelCentre = wheel.WheelCentre };
        for (int i = 0; i < VirtualFinger.SpellCount; i++)
        {
            t.Buttons[i] = wheel.TryGetSpellButton(i, out var rect) ? rect.Center : null;
        }
        if (wheel.TryGetKeepMoving(out var keepMoving))
        {
            t.KeepMovingShown = true;
            t.KeepMoving = keepMoving.Center;
        }
        return t;
    }

    private FingerControls Read(InputFrame frame)
    {
        var c = FingerControls.None;
        c.SpellPressed = _spellKey;
        c.KeepMovingPressed = _keepMovingKey;
        // A tap turns the finger for one frame, and the next frame lifts it: the cast ends as with a longer hold.
        bool ccw = _ccwTapped || frame.IsHeld(Key.Left) || frame.IsHeld(Key.A);
        bool cw = _cwTapped || frame.IsHeld(Key.Right) || frame.IsHeld(Key.D);
        c.Turn = (ccw ? 1 : 0) - (cw ? 1 : 0);
        if (!frame.PadAvailable) return c;

        for (int i = 0; i < PadSpellButtons.Length; i++)
        {
            if (frame.PadWasPressed(PadSpellButtons[i])) { c.SpellPressed = i; c.PadSpellHeld = true; }
            else if (frame.PadIsDown(PadSpellButtons[i]) && _finger.IsDown) c.PadSpellHeld = true;
        }
        if (frame.PadWasPressed(PadButton.RightFaceDown)) c.KeepMovingPressed = true;
        float x = frame.PadRightX;
        float y = -frame.PadRightY; // the pad's y grows downwards
        float travel = MathF.Sqrt(x * x + y * y);
        _stickPushed = travel > (_stickPushed ? StickRelease : StickPush);
        c.StickPushed = _stickPushed;
        c.StickAngle = MathF.Atan2(y, x);
        return c;
    }
}
