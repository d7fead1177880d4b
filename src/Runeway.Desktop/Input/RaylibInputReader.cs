using Raylib_cs;
using Runeway.Desktop.Window;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Input;

/// <summary>
/// The one place that reads the window's input: it copies one frame of it (keys pressed in order and
/// held, the mouse, the touch points, the first gamepad, the window's focus) into an <see cref="InputFrame"/>.
/// What the input means is the <see cref="InputRouter"/>'s business.
/// </summary>
internal static class RaylibInputReader
{
    /// <summary>The keys whose held state the router reads (the finger's turn keys).</summary>
    private static readonly KeyboardKey[] HeldKeys = [KeyboardKey.Left, KeyboardKey.A, KeyboardKey.Right, KeyboardKey.D];

    /// <summary>The gamepad buttons the router reads.</summary>
    private static readonly GamepadButton[] PadButtons =
        [GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp, GamepadButton.RightFaceRight, GamepadButton.RightFaceDown];

    public const int Gamepad = 0;

    /// <summary>
    /// Keys pressed since the last frame come from raylib's queue of presses: a quick tap that is
    /// down and up again between two frames is in the queue, but IsKeyPressed never sees it.
    /// </summary>
    public static void Read(InputFrame frame)
    {
        frame.BeginFrame();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) frame.AddKeyPress(key);
        foreach (var key in HeldKeys) if (Raylib.IsKeyDown(key)) frame.AddHeldKey((int)key);

        frame.Away = GameWindow.IsAway;
        frame.Mouse = Raylib.GetMousePosition();
        frame.MouseLeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseWheel = Raylib.GetMouseWheelMove();
        int touches = Math.Min(Raylib.GetTouchPointCount(), InputFrame.MaxTouchPoints);
        for (int i = 0; i < touches; i++) frame.AddTouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));

        if (!Raylib.IsGamepadAvailable(Gamepad)) return;
        frame.PadAvailable = true;
        foreach (var button in PadButtons)
        {
            uint bit = 1u << (int)button;
            if (Raylib.IsGamepadButtonDown(Gamepad, button)) frame.PadDown |= bit;
            if (Raylib.IsGamepadButtonPressed(Gamepad, button)) frame.PadPressed |= bit;
        }
        frame.PadRightX = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX);
        frame.PadRightY = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY);
    }
}
