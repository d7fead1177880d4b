namespace Runeway.Engine.Async;

/// <summary>
/// What a frame's async phase completed that no frame decides: real-time delays that ran out and
/// continuations posted to the main thread (by file work and other background tasks finishing).
/// Recording, the frame loop writes them here in the order they ran (the recorder takes them after
/// the step). Replaying, the player puts the recorded ones here before the step and the frame loop
/// runs exactly those, in that order: a delay ends on its recorded frame whatever the clock says, a
/// continuation that arrives early waits for its frame, one not there yet is waited for. A replay
/// that cannot do so (a delay that does not exist, a continuation that never comes) is told in
/// <see cref="Failure"/>; the frame then goes on without it.
/// </summary>
public sealed class FrameCompletions
{
    private uint[] _delays = new uint[4];
    private uint[] _continuations = new uint[8];

    public FrameCompletions(bool replaying) => Replaying = replaying;

    /// <summary>True when the frame loop must follow what is here; false when it writes down what it did.</summary>
    public bool Replaying { get; }

    /// <summary>How long a replayed frame waits for a continuation that has not arrived yet.</summary>
    public TimeSpan WaitForContinuation { get; init; } = TimeSpan.FromSeconds(10);

    public int DelayCount { get; private set; }
    public int ContinuationCount { get; private set; }

    /// <summary>A delay by its number (the order the delays were asked for, from 0), plus 1 in the top bit when it was cancelled.</summary>
    public uint Delay(int index) => _delays[index];

    /// <summary>A continuation by its kind: a stable hash of the code that posted it (see <see cref="MainThreadContext"/>).</summary>
    public uint Continuation(int index) => _continuations[index];

    /// <summary>Why a replayed frame could not run as recorded; null while it could.</summary>
    public string? Failure { get; set; }

    public const uint CancelledBit = 0x8000_0000u;

    public void Clear()
    {
        DelayCount = 0;
        ContinuationCount = 0;
    }

    public void AddDelay(uint delay)
    {
        if (DelayCount == _delays.Length) Array.Resize(ref _delays, _delays.Length * 2);
        _delays[DelayCount++] = delay;
    }

    public void AddContinuation(uint kind)
    {
        if (ContinuationCount == _continuations.Length) Array.Resize(ref _continuations, _continuations.Length * 2);
        _continuations[ContinuationCount++] = kind;
    }
}
