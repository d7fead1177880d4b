using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

/// <summary>
/// Two test classes that xunit runs in parallel, each stepping its own world and counting in the
/// same class-wide <see cref="WorldLocal{T}"/>: neither sees the other's world or count, and a
/// synchronous test stays on the thread its constructor ran on.
/// </summary>
public static class SharedCounter
{
    public static readonly WorldLocal<int> Frames = new(0);

    public static void Run(World world, int constructorThread)
    {
        world.CreateObject("counter").AddComponent<Probe>(p => p.OnUpdate = _ =>
        {
            SharedCounter.Frames.Value++;
            if (SharedCounter.Frames.Value % 25 == 0) Thread.Yield(); // let the other class's tests interleave
        });
        world.RunFrames(400);
        Assert.Equal(400, Frames.Value);
        Assert.Same(world, World.Current);
        Assert.Equal(constructorThread, Environment.CurrentManagedThreadId);
    }
}

public sealed class ParallelClassOneTests : WorldTest
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Counts_only_its_own_frames(int _) => SharedCounter.Run(World, _thread);
}

public sealed class ParallelClassTwoTests : WorldTest
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Counts_only_its_own_frames(int _) => SharedCounter.Run(World, _thread);
}
