using System.Runtime;

namespace Runeway.Testing;

/// <summary>
/// What a run of frames allocated on the test's thread, frame by frame, for the zero-allocation
/// tests. A failure names the frames that allocated, so it tells one frame that paid once (a path
/// reached for the first time) from garbage made every frame.
/// </summary>
public sealed class FrameAllocations
{
    private readonly long[] _bytes;
    private readonly int _collections;

    private FrameAllocations(long[] bytes, int collections)
    {
        _bytes = bytes;
        _collections = collections;
    }

    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="frames"/> times and counts what each run allocated.
    /// The count is exact only without background garbage collection: one set off by other threads
    /// moves this thread's count by up to a few kilobytes although it allocated nothing.
    /// </summary>
    public static FrameAllocations Measure(int frames, Action frame)
    {
        Assert.True(GCSettings.LatencyMode == GCLatencyMode.Batch,
            "Background garbage collection is on in this test process, so per-thread allocation counts are not exact: " +
            "set <ConcurrentGarbageCollection>false</ConcurrentGarbageCollection> in its project.");
        var bytes = new long[frames];
        int collections = GC.CollectionCount(0);
        long last = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            frame();
            long now = GC.GetAllocatedBytesForCurrentThread();
            bytes[i] = now - last;
            last = now;
        }
        return new FrameAllocations(bytes, GC.CollectionCount(0) - collections);
    }

    public long Total => _bytes.Sum();

    public void AssertNone() => Assert.True(Total == 0, Describe());

    public string Describe()
    {
        var allocating = Enumerable.Range(0, _bytes.Length).Where(i => _bytes[i] != 0).ToList();
        if (allocating.Count == 0) return $"nothing allocated in {_bytes.Length} frames";
        var shown = string.Join(", ", allocating.Take(8).Select(i => $"frame {i + 1}: {_bytes[i]} B"));
        string more = allocating.Count > 8 ? $", and {allocating.Count - 8} more" : "";
        return $"{Total} bytes allocated in {allocating.Count} of {_bytes.Length} measured frames ({shown}{more}); " +
            $"{_collections} garbage collections meanwhile";
    }
}
