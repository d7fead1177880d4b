using Runeway.Engine.Core;

namespace Runeway.Desktop.Hosting;

/// <summary>Esc's pause: game time stands still (time scale 0) and comes back at the scale it had.</summary>
internal sealed class Pause
{
    private readonly World _world;
    private float _timeScaleBefore = 1f;

    public Pause(World world) => _world = world;

    public bool IsPaused { get; private set; }

    public void Toggle() => Set(!IsPaused);

    public void Set(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        // A charge tone held when the game stopped would hum on through the pause.
        _world.Audio.Paused = paused;
        if (paused)
        {
            _timeScaleBefore = _world.Time.TimeScale;
            _world.Time.TimeScale = 0f;
        }
        else _world.Time.TimeScale = _timeScaleBefore;
    }

    /// <summary>
    /// Called before each frame: a scale the game set while paused (a scene load resetting it, a
    /// slow motion ending) is remembered for the resume instead of running the game behind the pause.
    /// </summary>
    public void Hold()
    {
        if (!IsPaused || _world.Time.TimeScale == 0f) return;
        _timeScaleBefore = _world.Time.TimeScale;
        _world.Time.TimeScale = 0f;
    }
}
