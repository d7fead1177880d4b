namespace Runeway.Engine.Input;

/// <summary>
/// Keys the host reads, by the desktop's key codes (the numbers its window library reports), so a
/// recorded frame keeps them as numbers and any other key passes through as its own number.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32,
    One = 49, Two = 50, Three = 51,
    A = 65, D = 68, M = 77,
    Escape = 256, Enter = 257,
    Right = 262, Left = 263,
    F3 = 292, F11 = 300, F12 = 301,
    Kp1 = 321, Kp2 = 322, Kp3 = 323, KpEnter = 335,
}

/// <summary>Gamepad buttons by the desktop's numbers; a frame keeps them as bits of a mask (bit = number).</summary>
public enum PadButton
{
    None = 0,
    LeftFaceUp = 1, LeftFaceRight = 2, LeftFaceDown = 3, LeftFaceLeft = 4,
    /// <summary>Y on an Xbox pad.</summary>
    RightFaceUp = 5,
    /// <summary>B.</summary>
    RightFaceRight = 6,
    /// <summary>A.</summary>
    RightFaceDown = 7,
    /// <summary>X.</summary>
    RightFaceLeft = 8,
    LeftTrigger1 = 9, LeftTrigger2 = 10, RightTrigger1 = 11, RightTrigger2 = 12,
    MiddleLeft = 13, Middle = 14, MiddleRight = 15, LeftThumb = 16, RightThumb = 17,
}
