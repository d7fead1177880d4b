using System.Diagnostics;

namespace Runeway.Engine.Core;

/// <summary>
/// Watches a test world for main-thread continuations that wait for a frame which never comes
/// (a test that awaited on the world's thread instead of stepping it) and has the world run them,
/// so the test fails with a reason instead of hanging. Holds the world weakly: a world that was
/// never disposed does not live on through its guard.
/// </summary>
internal sealed class StallGuard : IDisposable
{
    private readonly WeakReference<World> _world;
    private readonly long _timeoutTicks;
    private readonly Timer _timer;
    private long _lastFrame = Stopwatch.GetTimestamp();
    private long _pendingSince; // when this guard first saw work waiting since the last frame; 0 for none

    public StallGuard(World world, TimeSpan timeout)
    {
        _world = new WeakReference<World>(world);
        _timeoutTicks = (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        var period = TimeSpan.FromMilliseconds(Math.Clamp(timeout.TotalMilliseconds / 4, 10, 1000));
        _timer = new Timer(static s => ((StallGuard)s!).Check(), this, period, period);
    }

    public void FrameStarted() => Volatile.Write(ref _lastFrame, Stopwatch.GetTimestamp());

    private void Check()
    {
        if (!_world.TryGetTarget(out var world))
        {
            _timer.Dispose();
            return;
        }
        long now = Stopwatch.GetTimestamp();
        long lastFrame = Volatile.Read(ref _lastFrame);
        if (world.MainThread.Pending == 0 || _pendingSince < lastFrame) _pendingSince = world.MainThread.Pending == 0 ? 0 : now;
        if (_pendingSince == 0) return;
        long waited = now - _pendingSince;
        if (waited < _timeoutTicks) return;
        world.RunStalledContinuations(TimeSpan.FromSeconds((double)waited / Stopwatch.Frequency));
    }

    public void Dispose() => _timer.Dispose();
}
