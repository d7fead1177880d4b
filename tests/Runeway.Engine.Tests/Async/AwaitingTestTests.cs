using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Async;

/// <summary>
/// What happens to a test that awaits on the world's thread instead of stepping the world: its
/// continuation waits for a frame that never comes. The stall guard of test worlds runs it after a
/// while and the world's Dispose fails with the reason, so such a test fails instead of hanging.
/// </summary>
public sealed class AwaitingTestTests
{
    private static WorldOptions QuickStall(int stallMilliseconds = 100) => new()
    {
        DataFolder = WorldOptions.TestFolderPrefix + Guid.NewGuid().ToString("N"),
        DeleteDataFolderOnDispose = true,
        Clock = new Runeway.Engine.Async.ManualClock(),
        RethrowCallbackErrors = true,
        StallTimeout = TimeSpan.FromMilliseconds(stallMilliseconds),
    };

    [Fact(Timeout = 20_000)]
    public async Task An_await_in_the_test_body_fails_at_dispose_instead_of_hanging()
    {
        var world = new World(QuickStall());
        await Task.Delay(1);          // queued for the world's next frame; nobody steps it
        Assert.Same(world, World.Current); // the world is still current after the thread hop
        var error = Assert.Throws<InvalidOperationException>(world.Dispose);
        Assert.Contains("step the world instead", error.Message);
    }

    [Fact]
    public void A_test_that_steps_is_never_interrupted_by_the_guard()
    {
        // A guard of 100 ms could catch a stepping thread that a loaded machine put aside for a
        // moment; a second is still far shorter than the wait, which the frames must cover.
        using var world = new World(QuickStall(stallMilliseconds: 1000));
        var work = Task.Run(() => Thread.Sleep(2500));
        bool resumed = false;
        world.CreateObject("a").AddComponent<Probe>(p => p.OnStart = _ => Continue());
        world.RunUntilCompleted(work);
        world.RunUntil(() => resumed);
        Assert.Null(world.StallMessage);

        async void Continue()
        {
            await work;
            resumed = true;
        }
    }
}
