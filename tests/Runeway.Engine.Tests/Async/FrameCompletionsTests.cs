using Runeway.Engine.Async;
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Async;

/// <summary>
/// What a frame's async phase completed that no frame decides (real-time delays running out,
/// background work finishing) is written down by the frame it happened in, and a replay completes
/// exactly that on the same frame, whatever its own clock and threads do.
/// </summary>
public sealed class FrameCompletionsTests
{
    private static WorldOptions Options(IRealtimeClock clock) => WorldOptions.ForTests() is var o
        ? new WorldOptions { DataFolder = o.DataFolder, DeleteDataFolderOnDispose = true, Clock = clock, RandomSeed = 1, RethrowCallbackErrors = true }
        : throw new InvalidOperationException();

    /// <summary>A delay asked for at frame 2, background work at frame 3, a file written at 4; each tells the frame it resumed in.</summary>
    private static void Start(World world, int frame, List<string> happened)
    {
        if (frame == 2) _ = Later(world.Async.Delay(50), () => happened.Add($"delay at {world.Time.FrameCount}"));
        if (frame == 3) _ = Later(world.Async.RunInBackground(Sleep), () => happened.Add($"work at {world.Time.FrameCount}"));
        if (frame == 4) _ = Later(world.Files.WriteAllTextAsync("a.txt", "x"), () => happened.Add($"write at {world.Time.FrameCount}"));
    }

    private static void Sleep() => Thread.Sleep(30);

    private static int One() => 1;

    private static async Task Later(Task task, Action then)
    {
        await task;
        then();
    }

    private static FrameCompletions Attach(World world, bool replaying)
    {
        var completions = new FrameCompletions(replaying);
        world.Async.Completions = completions;
        world.MainThread.Completions = completions;
        return completions;
    }

    [Fact]
    public void A_replay_completes_delays_and_background_work_on_the_recorded_frames_whatever_its_clock_and_threads_do()
    {
        // Recorded at the machine's pace with a clock of real time: where each one ends depends on the machine.
        var recorded = new List<(uint[] Delays, uint[] Continuations)>();
        var then = new List<string>();
        using (var world = new World(Options(new SystemClock())))
        {
            Directory.CreateDirectory(world.DataFolder);
            var completions = Attach(world, replaying: false);
            for (int f = 0; then.Count < 3 && f < 20_000; f++)
            {
                Start(world, f, then);
                world.Step(1f / 60f);
                recorded.Add((Enumerable.Range(0, completions.DelayCount).Select(completions.Delay).ToArray(),
                    Enumerable.Range(0, completions.ContinuationCount).Select(completions.Continuation).ToArray()));
                completions.Clear();
                if (then.Count < 3) Thread.Sleep(1);
            }
        }
        Assert.Equal(3, then.Count);

        // Replayed with a clock that never moves and no waiting between frames: the same frames.
        using (var world = new World(Options(new ManualClock { FollowsFrames = false })))
        {
            Directory.CreateDirectory(world.DataFolder);
            var completions = Attach(world, replaying: true);
            var happened = new List<string>();
            for (int f = 0; f < recorded.Count; f++)
            {
                completions.Clear();
                foreach (uint d in recorded[f].Delays) completions.AddDelay(d);
                foreach (uint c in recorded[f].Continuations) completions.AddContinuation(c);
                Start(world, f, happened);
                world.Step(1f / 60f);
                Assert.Null(completions.Failure);
            }
            Assert.Equal(then, happened);
        }
    }

    [Fact]
    public void Background_work_done_before_it_is_awaited_still_resumes_its_awaiter_in_a_frame()
    {
        using var world = new World(WorldOptions.ForTests());
        var work = world.Async.RunInBackground(() => 5);
        // Done on its thread, its hand-over waiting for a frame.
        Assert.True(SpinWait.SpinUntil(() => world.MainThread.Pending > 0, TimeSpan.FromSeconds(20)), "the work never finished");
        Assert.False(work.IsCompleted); // handed over only in a frame
        world.Step(1f / 60f);
        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(5, world.RunUntilCompleted(work));
    }

    [Fact]
    public void A_failing_background_read_hands_over_its_failure_in_a_frame()
    {
        using var world = new World(WorldOptions.ForTests());
        var read = world.Files.ReadAllTextAsync("missing.txt");
        Assert.ThrowsAny<IOException>(() => world.RunUntilCompleted(read));
    }

    [Theory]
    [InlineData(true)]  // a delay that does not exist
    [InlineData(false)] // a continuation that never comes
    public void A_replayed_frame_that_cannot_complete_what_was_recorded_says_so(bool delay)
    {
        using var world = new World(WorldOptions.ForTests());
        var completions = new FrameCompletions(replaying: true) { WaitForContinuation = TimeSpan.FromMilliseconds(50) };
        world.Async.Completions = completions;
        world.MainThread.Completions = completions;
        if (delay) completions.AddDelay(42);
        else completions.AddContinuation(0x1234);
        world.Step(1f / 60f);
        Assert.Contains(delay ? "delay 42 ended in this frame when it was recorded" : "did not come within", completions.Failure);
    }

    [Fact]
    public void A_continuation_that_arrives_before_its_recorded_frame_waits_for_it()
    {
        using var world = new World(WorldOptions.ForTests());
        var completions = Attach(world, replaying: true);
        var work = world.Async.RunInBackground(One);
        Assert.True(SpinWait.SpinUntil(() => world.MainThread.Pending > 0, TimeSpan.FromSeconds(20)), "the work never finished");
        world.RunFrames(5);
        Assert.False(work.IsCompleted, "it ran in a frame the recording did not name");
        completions.AddContinuation(Kind(world, work));
        world.Step(1f / 60f);
        Assert.True(work.IsCompletedSuccessfully);
    }

    /// <summary>The kind a recording gave this work's hand-over: recorded from a run of the same.</summary>
    private static uint Kind(World world, Task _)
    {
        using var other = new World(WorldOptions.ForTests());
        var recording = new FrameCompletions(replaying: false);
        other.MainThread.Completions = recording;
        var work = other.Async.RunInBackground(One);
        other.RunUntilCompleted(work);
        return recording.Continuation(0);
    }
}
