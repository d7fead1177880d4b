using System.Numerics;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Input;

/// <summary>Where the spell wheel's controls are this frame (game pixels, y up); all absent when the wheel is not shown.</summary>
internal struct FingerTargets
{
    public bool WheelShown;
    public Vector2 WheelCentre;
    public SpellButtons Buttons;
    public bool KeepMovingShown;
    public Vector2 KeepMoving;

    /// <summary>With the wheel not shown: the screen's button (Start, Next level, Respawn) that keep-moving's keys press.</summary>
    public bool ScreenButtonShown;
    public Vector2 ScreenButton;

    [System.Runtime.CompilerServices.InlineArray(VirtualFinger.SpellCount)]
    public struct SpellButtons
    {
        private Vector2? _button;
    }
}

/// <summary>What the keys and the gamepad ask of the finger this frame.</summary>
internal struct FingerControls
{
    /// <summary>The spell key (0, 1, 2) or gamepad button pressed this frame; -1 for none.</summary>
    public int SpellPressed;

    /// <summary>The spell was chosen on the gamepad, whose button is still held.</summary>
    public bool PadSpellHeld;

    /// <summary>+1 while the key to circle counter-clockwise is held, -1 clockwise, 0 neither (or both).</summary>
    public int Turn;

    public bool KeepMovingPressed;

    /// <summary>The right stick is pushed, towards <see cref="StickAngle"/> (radians, counter-clockwise from the right, y up).</summary>
    public bool StickPushed;
    public float StickAngle;

    public static FingerControls None => new() { SpellPressed = -1 };
}

/// <summary>
/// A finger of the keyboard and the gamepad, fed into the same touch input as the mouse so the
/// game cannot tell them apart. A spell key puts it down on that spell's button; holding a turn
/// key circles it round the wheel's centre at a steady speed, and letting go lifts it (as does the
/// spell key pressed again). The right stick's angle is the finger's angle round the wheel:
/// pushed is touching, released is lifted. Pushed with the finger already down (from a spell
/// button) it turns the finger from where it is, so the wheel never jumps.
/// Keep-moving pressed while the finger is still down, or just before a cast ends and shows the
/// control, is not lost: it waits a few frames for the control, lifting the finger first if need be.
/// With the wheel not shown, the same keys tap the screen's button (Start, Next level, Respawn).
/// </summary>
internal sealed class VirtualFinger
{
    public const int SpellCount = 3;

    /// <summary>Above the mouse (0) and the platform's touch points (1 to 10).</summary>
    public const int FingerId = 20;

    /// <summary>How fast a turn key circles the finger, degrees per second.</summary>
    public const float TurnSpeed = 400f;

    /// <summary>
    /// Frames a keep-moving press waits for the control to show: a turn key tapped and Space pressed
    /// at once come in one frame, the finger lifts in the next and the cast's end shows keep-moving in that step.
    /// </summary>
    public const int KeepMovingFrames = 3;

    /// <summary>Circling never comes closer to the centre than this (pixels), where the angle would race.</summary>
    public const float MinRadius = 40f;

    private bool _down;
    private bool _byPad;
    private bool _turning;
    private bool _stickHeld;
    private int _keepMovingFrames;
    private float _stickOffset;
    private Vector2 _position;

    public bool IsDown => _down;
    public Vector2 Position => _position;

    public void Feed(TouchInput input, in FingerTargets targets, in FingerControls controls, float dt)
    {
        if (controls.KeepMovingPressed) _keepMovingFrames = KeepMovingFrames;
        bool keepMoving = _keepMovingFrames > 0;
        if (keepMoving) _keepMovingFrames--;
        if (!targets.WheelShown)
        {
            _keepMovingFrames = 0;
            Lift(input);
            if (controls.KeepMovingPressed && targets.ScreenButtonShown) Tap(input, targets.ScreenButton);
            _stickHeld = controls.StickPushed; // a stick already pushed when the wheel appears must be pushed afresh
            return;
        }

        if (keepMoving && targets.KeepMovingShown)
        {
            if (_down)
            {
                // Still down from a cast that ended under it: lift now, so the tap is a touch of its own.
                Lift(input);
                _keepMovingFrames = Math.Max(_keepMovingFrames, 1);
                return;
            }
            Tap(input, targets.KeepMoving);
            _keepMovingFrames = 0;
        }
        Steer(input, targets, controls, dt);
    }

    private void Steer(TouchInput input, in FingerTargets targets, in FingerControls controls, float dt)
    {
        if (controls.SpellPressed is >= 0 and < SpellCount)
        {
            if (_down) Lift(input);
            else if (targets.Buttons[controls.SpellPressed] is { } button)
            {
                Put(input, button);
                _byPad = controls.PadSpellHeld;
                return;
            }
        }
        if (!_down)
        {
            if (controls.StickPushed && !_stickHeld) TouchWithStick(input, targets, controls.StickAngle);
            else _stickHeld = controls.StickPushed && _stickHeld;
            return;
        }

        var centre = targets.WheelCentre;
        if (controls.StickPushed)
        {
            if (!_stickHeld)
            {
                _stickHeld = true;
                _stickOffset = AngleOf(_position - centre) - controls.StickAngle;
            }
            MoveTo(input, centre, controls.StickAngle + _stickOffset);
        }
        else if (_stickHeld)
        {
            _stickHeld = false;
            Lift(input);
            return;
        }

        if (controls.Turn != 0)
        {
            MoveTo(input, centre, AngleOf(_position - centre) + controls.Turn * TurnSpeed * dt * MathF.PI / 180f);
            _turning = true;
        }
        else if (_turning)
        {
            Lift(input);
            return;
        }

        // Chosen on the gamepad and let go without the stick: a tap.
        if (_byPad && !controls.PadSpellHeld && !_stickHeld) Lift(input);
    }

    /// <summary>The stick pushed with no finger down touches the wheel's ring of spell buttons at its angle.</summary>
    private void TouchWithStick(TouchInput input, in FingerTargets targets, float angle)
    {
        float ring = MinRadius;
        for (int i = 0; i < SpellCount; i++)
        {
            if (targets.Buttons[i] is { } b) ring = MathF.Max(ring, Vector2.Distance(b, targets.WheelCentre));
        }
        Put(input, targets.WheelCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring);
        _stickHeld = true;
        _stickOffset = 0f;
    }

    /// <summary>A whole tap within one frame: the button clicks on the touch's end.</summary>
    private static void Tap(TouchInput input, Vector2 at)
    {
        input.Press(FingerId, at);
        input.Release(FingerId);
    }

    private void MoveTo(TouchInput input, Vector2 centre, float angle)
    {
        float r = MathF.Max(MinRadius, Vector2.Distance(_position, centre));
        _position = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        input.Move(FingerId, _position);
    }

    private void Put(TouchInput input, Vector2 at)
    {
        _position = at;
        _down = true;
        _turning = false;
        _byPad = false;
        input.Press(FingerId, at);
    }

    public void Lift(TouchInput input)
    {
        if (!_down) return;
        _down = false;
        _turning = false;
        _byPad = false;
        input.Release(FingerId);
    }

    private static float AngleOf(Vector2 v) => v == Vector2.Zero ? 0f : MathF.Atan2(v.Y, v.X);
}
