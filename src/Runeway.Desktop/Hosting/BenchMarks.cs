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

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    public static void FirstFramePresented()
    {
        if (On) Console.WriteLine(FirstFramePrefix + UnixMilliseconds(DateTime.UtcNow).ToString("0.000", CultureInfo.InvariantCulture));
    }

    public static void FramesDone()
    {
        if (On) Console.WriteLine(PeakMemoryPrefix + (PeakResidentKilobytes()?.ToString(CultureInfo.InvariantCulture) ?? "unknown"));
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
