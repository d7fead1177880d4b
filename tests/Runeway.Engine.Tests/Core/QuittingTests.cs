using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Tests.Core;

public sealed class QuittingTests
{
    private static readonly WorldLocal<int> Pending = new(0);

    [Fact]
    public void Quitting_runs_once_in_the_world_before_the_store_is_flushed_and_a_failing_handler_stops_no_other()
    {
        using var folder = new TempFolder(); // the test's own, so it outlives the first world
        var options = WorldOptions.ForTests(folder.Path);
        var sink = new MemoryLogSink();
        int calls = 0;
        using (var world = new World(options))
        {
            world.Log.AddSink(sink);
            Pending.Value = 7;
            world.Quitting += () => throw new InvalidOperationException("handler broke");
            world.Quitting += () =>
            {
                calls++;
                // The world is current here, so class-wide state and the store are reached as in a frame.
                World.Current.Prefs.SetInt("curentLVL", Pending.Value);
            };
            world.Dispose();
        }

        Assert.Equal(1, calls);
        Assert.Contains(sink.Messages(LogLevel.Error), m => m.Contains("handler broke"));
        using var again = new World(options);
        Assert.Equal(7, again.Prefs.GetInt("curentLVL"));
    }
}
