using System.Globalization;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// Lines for the start-up and memory benchmarks (bench/Runeway.Bench "startup" and "memory"), written to
/// the console only when the environment variable <see cref="Variable"/> is set: the moment the first frame
/// was presented, as Unix time, for the launcher to compare with the moment it started the process; and the
/// peak resident memory at the end of the frames. The bare window program in bench/ writes the same lines.
/// </summary>
internal static class BenchMarks
{
    public const string Variable = "RUNEWAY_BENCH_MARKS";
    public const string FirstFramePrefix = "bench: first frame presented at unix-ms ";
    public const string PeakMemoryPrefix = "bench: peak resident memory kB ";
    public const string ManagedPrefix = "bench: managed heap ";
    public const string MarkPrefix = "bench: mark ";

    /// <summary>Whether the lines are written (the environment variable is set).</summary>
    public static bool Enabled => On;

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    /// <summary>Starts sampling the resident set, for the breakdown at its peak (see <see cref="MemoryBreakdown"/>).</summary>
    public static void Start()
    {
        if (On) MemoryBreakdown.Start(Rendering.UploadedMemory.Names, Rendering.UploadedMemory.Count);
    }

    public const string PhasePrefix = "bench: phase ";

    /// <summary>What the program does from now on, for the benchmark to tell when the memory peak came.</summary>
    public static void Phase(string phase)
    {
        if (On) Console.WriteLine(PhasePrefix + phase);
    }

    /// <summary>The frame about to be made, told at a few of them (a line every frame would cost the frames).</summary>
    public static void Frame(int frame)
    {
        if (On && (frame is 1 or 10 || frame % 100 == 0)) Console.WriteLine(PhasePrefix + "frame " + frame.ToString(CultureInfo.InvariantCulture));
    }

    public static void FirstFramePresented()
    {
        if (!On) return;
        Console.WriteLine(FirstFramePrefix + UnixMilliseconds(DateTime.UtcNow).ToString("0.000", CultureInfo.InvariantCulture));
        // What precompiling left to the just-in-time compiler, on every thread.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: compiled just in time before the first frame: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms, allocated {GC.GetTotalAllocatedBytes() / 1024 / 1024} MB"));
    }

    /// <summary>
    /// A step of the start reached, on whichever thread: "bench: mark NAME at unix-ms T [thread]", so the
    /// start-up bench can lay out what the first frame waits for.
    /// </summary>
    public static void Mark(string name)
    {
        if (!On) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{MarkPrefix}{name} at unix-ms {UnixMilliseconds(DateTime.UtcNow):0.000} [{(Environment.CurrentManagedThreadId == 1 ? "main" : "worker")}]"));
    }

    public static void FramesDone()
    {
        if (!On) return;
        Console.WriteLine(PeakMemoryPrefix + (PeakResidentKilobytes()?.ToString(CultureInfo.InvariantCulture) ?? "unknown"));
        // What of it is the managed heap, and how often gen0 filled (the GC's budget shows in both).
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ManagedPrefix}committed kB {gc.TotalCommittedBytes / 1024}, live kB {gc.HeapSizeBytes / 1024}, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        MemoryBreakdown.Report(Console.Out);
    }

    public static double UnixMilliseconds(DateTime utc) => (utc - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>The process's peak resident set (VmHWM in /proc/self/status) in kB; null where there is none.</summary>
    public static long? PeakResidentKilobytes()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return null;
        foreach (string line in File.ReadLines(status))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            string number = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : null;
        }
        return null;
    }
}
