/*
 * Checks Pause against a test world's clock: pausing sets the time scale to 0 and remembers the
 * old one, Hold takes over a scale set meanwhile, and resuming puts the remembered scale back.
 */
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Tests.Hosting;

public class PauseTests
{
    [Fact]
    public void PausingStopsGameTimeAndResumingRestoresTheScaleItHad()
    {
        using var world = new World(WorldOptions.ForTests());
        world.Time.TimeScale = 0.5f;
        var pause = new Pause(world);
        pause.Toggle();
        double before = world.Time.Time;
        world.RunFrames(30);
        Assert.Equal(before, world.Time.Time);
        Assert.True(world.Time.UnscaledTime > 0.4, "real time goes on, so the host keeps drawing");
        pause.Toggle();
        Assert.Equal(0.5f, world.Time.TimeScale);
        world.RunFrames(60);
        // 60 frames of 1/60 s at half speed add 0.5 s of game time.
        Assert.Equal(before + 0.5, world.Time.Time, 3);
    }

    [Fact]
    public void AScaleTheGameSetsWhilePausedWaitsForTheResume()
    {
        using var world = new World(WorldOptions.ForTests());
        var pause = new Pause(world);
        pause.Set(true);
        world.Time.TimeScale = 2f; // e.g. a slow-motion effect ending while the player had paused
        // Hold keeps the 2 for the resume and puts the scale back to 0.
        pause.Hold();
        Assert.Equal(0f, world.Time.TimeScale);
        pause.Set(false);
        Assert.Equal(2f, world.Time.TimeScale);
        pause.Set(false);
        Assert.False(pause.IsPaused);
    }
}
