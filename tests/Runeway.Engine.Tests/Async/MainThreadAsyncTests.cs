/*
 * Checks how async code behaves when a synchronous test steps the world. The test thread's id is
 * captured up front, and the Loader component starts a supplied task from Start, logging the frame
 * and thread before and after its await. A test holds that task open with a gate, a delay or a
 * flag, steps some frames, and reads from the log or the task when the continuation ran. The later
 * tests cover failures, posts from other threads, the time limit of a wait and the synchronization
 * context left after Dispose.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Async;

/// <summary>Asynchronous game code driven by stepping the world from a synchronous test.</summary>
public sealed class MainThreadAsyncTests : WorldTest
{
    /// <summary>
    /// Taken while the test object is built; the log comparisons need the stepping to happen on
    /// this same thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    private sealed class Loader : Component
    {
        public readonly List<string> Events = new();
        public Func<Task>? Work;
        public Task? Running;

        /// <summary>
        /// Keeping the task lets a test wait for the end of Run and receive its exception.
        /// </summary>
        protected internal override void Start() => Running = Run();

        private async Task Run()
        {
            Events.Add($"begin {World.Time.FrameCount}");
            // Work must be set before Start runs, which is why the tests set it in the
            // AddComponent callback.
            await Work!();
            Events.Add($"resumed {World.Time.FrameCount} on {Environment.CurrentManagedThreadId} in frame {World.IsStepping}");
        }
    }

    [Fact]
    public void A_continuation_after_background_work_resumes_on_the_main_thread_during_a_frame()
    {
        var gate = new ManualResetEventSlim();
        // The gate keeps the background work blocked, so the three frames below can log the
        // beginning only.
        var loader = World.CreateObject("loader").AddComponent<Loader>(l => l.Work = () => World.Async.RunInBackground(() => gate.Wait()));
        World.RunFrames(3);
        Assert.Equal(["begin 0"], loader.Events);
        gate.Set();
        World.RunUntilCompleted(loader.Running!);
        // The frame number is left open because the background thread decides when the work ends;
        // the thread and being inside a step are fixed.
        Assert.Matches($"^resumed \\d+ on {_mainThread} in frame True$", loader.Events[1]);
    }

    [Fact]
    public void A_one_second_delay_on_the_manual_clock_takes_one_second_of_frames_and_no_real_time()
    {
        var loader = World.CreateObject("loader").AddComponent<Loader>(l => l.Work = () => World.Async.Delay(1000));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        World.RunFrames(60);              // frame 0 starts it with the clock at 1/60 s: due in frame 60
        Assert.Single(loader.Events);
        // The 60 steps above ran frames 0 to 59, so this one runs frame 60, one second of clock
        // after the delay was asked for.
        World.Step(1f / 60f);
        Assert.Equal($"resumed 60 on {_mainThread} in frame True", loader.Events[1]);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(0.9), "the wait used real time");
        Assert.Equal(0, World.Async.PendingDelays);
    }

    [Fact]
    public void Real_time_delays_ignore_the_time_scale_and_can_be_cancelled()
    {
        World.Time.TimeScale = 0f;
        using var cancel = new CancellationTokenSource();
        var kept = World.Async.Delay(500);
        var cancelled = World.Async.Delay(500, cancel.Token);
        World.RunFrames(10);
        cancel.Cancel();
        // With a time scale of 0 the game's time stands still, yet this half second of frames
        // alone covers the 500 ms.
        World.RunSeconds(0.5f);
        Assert.True(kept.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = World.Async.Delay(-1); });
    }

    [Fact]
    public void WaitUntilAsync_polls_in_the_background_until_the_flag_is_set()
    {
        var flag = new FlagHolder();
        int pollThread = 0;
        var wait = World.Async.WaitUntilAsync(() =>
        {
            pollThread = Environment.CurrentManagedThreadId;
            // The test thread writes the flag while another thread polls it, hence the volatile
            // access on both sides.
            return Volatile.Read(ref flag.Value);
        }, pollMilliseconds: 1);
        World.RunFrames(5);
        Assert.False(wait.IsCompleted);
        Volatile.Write(ref flag.Value, true);
        World.RunUntilCompleted(wait);
        Assert.NotEqual(_mainThread, pollThread);
    }

    private sealed class FlagHolder
    {
        public bool Value;
    }

    [Fact]
    public void A_failing_continuation_is_reported_by_the_frame_that_ran_it()
    {
        var loader = World.CreateObject("loader").AddComponent<Loader>(l => l.Work = async () =>
        {
            // Yielding moves the throw out of Start and into a queued continuation.
            await Task.Yield();
            throw new InvalidOperationException("load failed");
        });
        World.Step(0.016f); // Start runs Run(); its continuation is queued for the pump
        Assert.Equal("load failed", Assert.Throws<InvalidOperationException>(() => World.RunUntilCompleted(loader.Running!)).Message);
    }

    [Fact]
    public void Posts_from_other_threads_run_in_order_at_the_pump()
    {
        var order = new List<int>();
        var post = Task.Run(() =>
        {
            for (int i = 0; i < 5; i++) World.MainThread.Post(s => order.Add((int)s!), i);
        });
        // Spinning blocks this thread without stepping the world, so the posts stay queued until
        // the step below.
        SpinWait.SpinUntil(() => post.IsCompleted);
        Assert.Empty(order);
        World.Step(0.016f);
        Assert.Equal([0, 1, 2, 3, 4], order);
        Assert.True(World.MainThread.IsMainThread);
    }

    [Fact]
    public void RunUntilCompleted_gives_up_after_its_real_time_limit()
    {
        var never = new TaskCompletionSource().Task;
        Assert.Throws<TimeoutException>(() => World.RunUntilCompleted(never, timeoutSeconds: 0.05f));
        Assert.Equal(42, World.RunUntilCompleted(Task.FromResult(42)));
    }

    [Fact]
    public void Disposing_the_world_gives_the_thread_back_its_previous_context()
    {
        var before = SynchronizationContext.Current;
        var world = new World(WorldOptions.ForTests());
        Assert.Same(world.MainThread, SynchronizationContext.Current);
        Assert.Same(world, Runeway.Engine.Core.World.Current);
        world.Dispose();
        Assert.Same(before, SynchronizationContext.Current);
    }
}
