using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// What only the process itself can tell the memory benchmark (which reads the mappings from outside):
/// the C heap's own count (mallinfo2: Mesa keeps textures and buffers there) at the resident set's peak
/// and at the end, the managed heap, the thread count and the program's own counts. The peak is found
/// by a thread that reads /proc/self/statm every few milliseconds and allocates nothing, so measuring
/// does not move what is measured. Linux only; the bare window program compiles this same file.
/// </summary>
internal static class MemoryBreakdown
{
    public const string Prefix = "bench: memory ";

    private static bool s_started;
    private static long s_peakKb, s_peakMallocInUse, s_peakMallocSystem, s_peakManaged;
    private static string[] s_names = [];
    private static Func<int, long>? s_count;
    private static long[] s_peakCounts = [];

    /// <summary>
    /// Starts the sampler (once). <paramref name="names"/> and <paramref name="count"/> are the program's
    /// own figures (count(i) gives the i-th, in kB or as a count): taken at the peak too, so they must not allocate.
    /// </summary>
    public static void Start(string[]? names = null, Func<int, long>? count = null)
    {
        if (s_started || !File.Exists("/proc/self/statm")) return;
        s_started = true;
        s_names = names ?? [];
        s_count = count;
        s_peakCounts = new long[s_names.Length];
        new Thread(Sample, 128 * 1024) { IsBackground = true, Name = "memory sampler" }.Start();
    }

    private static void Sample()
    {
        using SafeFileHandle statm = File.OpenHandle("/proc/self/statm");
        var buffer = new byte[128];
        long pageKb = Environment.SystemPageSize / 1024;
        while (true)
        {
            long rss = ResidentPages(statm, buffer) * pageKb;
            if (rss > Volatile.Read(ref s_peakKb))
            {
                var (inUse, system) = Malloc() ?? (0, 0);
                lock (buffer)
                {
                    s_peakKb = rss;
                    s_peakMallocInUse = inUse;
                    s_peakMallocSystem = system;
                    s_peakManaged = GC.GetTotalMemory(false);
                    for (int i = 0; i < s_peakCounts.Length; i++) s_peakCounts[i] = s_count!(i);
                }
            }
            Thread.Sleep(4);
        }
    }

    private static long ResidentPages(SafeFileHandle statm, byte[] buffer)
    {
        int n = RandomAccess.Read(statm, buffer, 0);
        // "size resident shared text lib data dt", in pages.
        int i = 0;
        while (i < n && buffer[i] != ' ') i++;
        long pages = 0;
        for (i++; i < n && buffer[i] >= '0' && buffer[i] <= '9'; i++) pages = pages * 10 + (buffer[i] - '0');
        return pages;
    }

    /// <summary>Writes "bench: memory NAME at peak|at end: kB" lines (counts are plain numbers).</summary>
    public static void Report(TextWriter to)
    {
        if (!s_started) return;
        var (inUse, system) = Malloc() ?? (0, 0);
        var gc = GC.GetGCMemoryInfo();
        Line(to, "sampled resident at peak", Volatile.Read(ref s_peakKb));
        Line(to, "C heap in use (mallinfo2) at peak", s_peakMallocInUse / 1024);
        Line(to, "C heap in use (mallinfo2) at end", inUse / 1024);
        Line(to, "C heap from the system (mallinfo2) at peak", s_peakMallocSystem / 1024);
        Line(to, "C heap from the system (mallinfo2) at end", system / 1024);
        Line(to, "managed heap allocated at peak", s_peakManaged / 1024);
        Line(to, "managed heap committed at end", gc.TotalCommittedBytes / 1024);
        Line(to, "managed heap live at end", gc.HeapSizeBytes / 1024);
        string[] generations = ["gen0", "gen1", "gen2", "large objects", "pinned objects"];
        for (int g = 0; g < gc.GenerationInfo.Length && g < generations.Length; g++)
            Line(to, $"managed heap {generations[g]} after the last collection at end", gc.GenerationInfo[g].SizeAfterBytes / 1024);
        Line(to, "threads (count) at end", Threads());
        for (int i = 0; i < s_names.Length; i++)
        {
            Line(to, s_names[i] + " at peak", s_peakCounts[i]);
            Line(to, s_names[i] + " at end", s_count!(i));
        }
    }

    private static void Line(TextWriter to, string name, long value) =>
        to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{name}: {value}"));

    private static int Threads()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("Threads:", StringComparison.Ordinal)) return int.Parse(line["Threads:".Length..].Trim(), CultureInfo.InvariantCulture);
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 NativeMallinfo2();

    /// <summary>The C heap over every arena: bytes handed out (small blocks and mapped ones) and bytes taken from the system.</summary>
    private static (long InUse, long FromSystem)? Malloc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = NativeMallinfo2();
            return ((long)(m.Uordblks + m.Hblkhd), (long)(m.Arena + m.Hblkhd));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
