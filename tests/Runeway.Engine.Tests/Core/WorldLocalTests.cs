/*
 * Checks that a WorldLocal, though held in one static field, gives each world a value of its own.
 * The fields are shared by the tests here, so isolation comes from the worlds: the base class
 * makes one per test, and some tests add another. Value reaches the current world, which changes
 * when a world is constructed or stepped, while In and Set name the world outright.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

public sealed class WorldLocalTests : WorldTest
{
    private static readonly WorldLocal<int> Counter = new(0);
    private static readonly WorldLocal<List<string>> Names = new(() => new List<string>());
    private static readonly WorldLocal<bool> Loaded = new(false);

    [Fact]
    public void Every_world_starts_from_the_initial_value()
    {
        Counter.Value += 5;
        Names.Value.Add("a");
        // Constructing a world makes it current, so the plain reads below see its fresh 0 and
        // empty list, while In(World) still finds the 5 and the "a".
        using var other = new World(WorldOptions.ForTests());
        Assert.Equal(0, Counter.Value);
        Assert.Empty(Names.Value);
        Assert.Equal(5, Counter.In(World));
        Assert.Equal(["a"], Names.In(World));
    }

    [Fact]
    public void Each_world_keeps_its_own_value_while_it_steps()
    {
        using var other = new World(WorldOptions.ForTests());
        var seen = new List<(string, int)>();
        World.CreateObject("a").AddComponent<Probe>(p => p.OnUpdate = _ => seen.Add(("first", ++Counter.Value)));
        // With steps in the order World, other, World, one counter shared by both would give 1,
        // 11, 12 instead of 1, 10, 2.
        other.CreateObject("b").AddComponent<Probe>(p => p.OnUpdate = _ => seen.Add(("other", Counter.Value += 10)));
        World.Step(0.016f);
        other.Step(0.016f);
        World.Step(0.016f);
        Assert.Equal([("first", 1), ("other", 10), ("first", 2)], seen);
    }

    [Fact]
    public void Worlds_on_parallel_threads_never_see_each_other()
    {
        var results = new int[8];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            using var world = new World(WorldOptions.ForTests());
            world.CreateObject("counter").AddComponent<Probe>(p => p.OnUpdate = _ => Counter.Value++);
            // The frame count differs per iteration, so a count leaking between threads shows up
            // as a wrong number, not as a swapped equal one.
            world.RunFrames(200 + i);
            results[i] = Counter.Value;
        });
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 200 + i), results);
    }

    [Fact]
    public void A_background_task_started_from_the_world_reads_its_values()
    {
        Loaded.Value = true;
        var read = Task.Run(() => Loaded.Value);
        Assert.True(World.RunUntilCompleted(read));
    }

    [Fact]
    public void Without_a_world_the_failure_says_so()
    {
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { _ = Counter.Value; }
            catch (Exception e) { error = e; }
        });
        // A new thread inherits the starter's execution context, and the current world with it, so
        // the flow is suppressed while the thread starts.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("No engine world", error!.Message);
    }

    [Fact]
    public void Worlds_taking_turns_on_one_thread_read_and_write_their_locals_without_allocating()
    {
        using var other = new World(WorldOptions.ForTests());
        Counter.Set(World, 1);
        Counter.Set(other, 2);
        int sum = 0, i = 0;
        FrameAllocations.Measure(1000, () =>
        {
            sum += Counter.In(World) + Counter.In(other);
            Counter.Set(i % 2 == 0 ? World : other, i);
            i++;
        }).AssertNone();
        // The index runs from 0 to 999 and even turns write to World, so its last write is 998 and
        // the other world's is 999.
        Assert.Equal(998, Counter.In(World));
        Assert.Equal(999, Counter.In(other));
        Assert.NotEqual(0, sum);
    }
}
