using System.Diagnostics;

namespace Runeway.Engine.Async;

/// <summary>Real (wall) time in seconds, for real-time delays. Tests inject a <see cref="ManualClock"/>.</summary>
public interface IRealtimeClock
{
    double Now { get; }
}

public sealed class SystemClock : IRealtimeClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>
/// A clock that moves only when told. With <see cref="FollowsFrames"/> every world step advances it
/// by the frame's unscaled time, so a 1-second delay passes after one second's worth of frames and
/// no real time.
/// </summary>
public sealed class ManualClock : IRealtimeClock
{
    private double _now;

    public bool FollowsFrames { get; init; } = true;

    public double Now => Volatile.Read(ref _now);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Volatile.Write(ref _now, _now + seconds);
    }
}
