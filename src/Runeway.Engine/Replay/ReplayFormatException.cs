namespace Runeway.Engine.Replay;

/// <summary>A recording that cannot be played: the message names the file and where in it, or what differs.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
