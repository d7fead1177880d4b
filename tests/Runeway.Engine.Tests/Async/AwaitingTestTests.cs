using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Async;

/// <summary>
/// What happens to a test that awaits on the world's thread instead of stepping the world: its
/// continuation waits for a frame that never comes. The stall guard of test worlds runs it after a
/// while and the world's Dispose fails with the reason, so such a test fails instead of hanging.
/// </summary>
public sealed class AwaitingTestTests
{
    private static WorldOptions QuickStall() => new()
    {
        DataFolder = WorldOptions.TestFolderPrefix + Guid.NewGuid().ToString("N"),
        DeleteDataFolderOnDispose = true,
        Clock = new Runeway.Engine.Async.ManualClock(),
        RethrowCallbackErrors = true,
        StallTimeout = TimeSpan.FromMilliseconds(100),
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
        using var world = new World(QuickStall());
        var work = Task.Run(() => Thread.Sleep(300));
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
