namespace Runeway.Engine.Replay;

/// <summary>What one frame's record holds, beyond "the same as the frame before": one bit for each part written.</summary>
[Flags]
internal enum ReplayRecordFlags
{
    None = 0,
    Dt = 1 << 0,
    Area = 1 << 1,
    AwayToggled = 1 << 2,
    Mouse = 1 << 3,
    MouseButtonToggled = 1 << 4,
    Wheel = 1 << 5,
    TouchPoints = 1 << 6,
    KeyPresses = 1 << 7,
    HeldKeys = 1 << 8,
    Pad = 1 << 9,
    Events = 1 << 10,
    Delays = 1 << 11,
    Continuations = 1 << 12,
    /// <summary>The game state's hash after the frame, and a check value of the bytes since the last one.</summary>
    Checkpoint = 1 << 13,
    /// <summary>The run ended here: the frame count and a check value follow, then nothing.</summary>
    End = 1 << 14,
    All = (1 << 15) - 1,
}
