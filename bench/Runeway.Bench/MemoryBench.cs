/*
 * Runs several programs in turn as separate processes and compares how much resident memory they
 * take at their peak. Run checks the executables, builds the list of kinds and calls Measure for
 * each kind in each round; Print then reduces the collected runs to medians and tables. During a
 * measurement two sources fill one RunMemory: a watcher thread samples the process through /proc,
 * and a line handler picks out what the program prints about its phases and its own figures.
 * Measure joins the watcher before it returns, so Print reads records that no watcher still
 * changes.
 */
using System.Diagnostics;
using System.Globalization;
using Runeway.Desktop.Hosting;

namespace Runeway.Bench;

/// <summary>
/// Peak resident memory (VmHWM): the bot playing a level in the window, the game's idle screen, and the
/// bare raylib window, each for the same number of frames at 720x1280 with vsync off, in alternating rounds;
/// and where it goes at the peak: the mappings read from outside while the program runs (<see cref="MemoryMaps"/>),
/// the C and managed heaps and the game's uploads as the program tells them (<see cref="MemoryBreakdown"/>),
/// and what the program was doing when the peak came.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- memory [rounds] [frames] [level] [other game executables]
/// </summary>
public static class MemoryBench
{
    /// <summary>
    /// What one run left behind. AtPeak and PeakPhase come from the watcher's samples, Told and
    /// Timeline from the program's output, and PeakMb from the finished run's result, so PeakMb can
    /// lie above the resident sum in AtPeak.
    /// </summary>
    private sealed class RunMemory
    {
        public double PeakMb;
        public Dictionary<string, long> AtPeak = new(StringComparer.Ordinal);
        public Dictionary<string, long> Told = new(StringComparer.Ordinal);
        public string PeakPhase = "";
        // The resident set (MB) as each phase the program told began.
        public List<(string Phase, double Mb)> Timeline = new();
    }

    public static int Run(string[] args)
    {
        // Other executables are read from the fourth argument on, so naming one requires giving
        // rounds, frames and level first.
        int rounds = Arg(args, 0, 5), frames = Arg(args, 1, 600), level = Arg(args, 2, 10);
        string[] others = args.Skip(3).ToArray();
        if (ProcessRuns.WhyNotBuilt() is { } notBuilt)
        {
            Console.Error.WriteLine(notBuilt);
            return 2;
        }
        // Checked before anything is started, so a mistyped path ends with code 2 at once and not
        // after part of the rounds.
        foreach (string other in others)
        {
            if (!File.Exists(other))
            {
                Console.Error.WriteLine($"{other} is missing.");
                return 2;
            }
        }
        return ProcessRuns.WithDisplay(() =>
        {
            string count = frames.ToString(CultureInfo.InvariantCulture);
            // A minute plus a tenth of a second per frame, in whole seconds: 600 frames give 60 +
            // 60 = 120 s.
            var timeout = TimeSpan.FromSeconds(60 + frames / 10);
            string[] Game(bool bot) => bot
                ? ["--size", "720x1280", "--frames", count, "--no-vsync", "--autoplay", "--data-dir", ProcessRuns.DataFolder(level - 1)]
                : ["--size", "720x1280", "--frames", count, "--no-vsync", "--data-dir", ProcessRuns.DataFolder(level - 1)];
            // The bare window must stay first, since Print takes index 0 as the baseline of the
            // ratios, and Short recognises the first three by how their names begin. Args is a
            // function because a run's data folder is deleted after it, so the arguments are made
            // anew for each run.
            var kinds = new List<(string Name, string Path, Func<string[]> Args)>
            {
                ("bare raylib window", ProcessRuns.Bare, () => ["--size", "720x1280", "--frames", count, "--no-vsync"]),
                ("game, idle screen", ProcessRuns.Game, () => Game(false)),
                ($"game, bot playing level {level}", ProcessRuns.Game, () => Game(true)),
            };
            foreach (string other in others) kinds.Add(($"{other}, level {level}", other, () => Game(true)));
            var runs = kinds.Select(_ => new List<RunMemory>()).ToArray();
            for (int round = 0; round < rounds; round++)
            {
                for (int k = 0; k < kinds.Count; k++)
                {
                    // Each round starts with another kind, so none always runs first.
                    int i = (k + round) % kinds.Count;
                    string[] a = kinds[i].Args();
                    runs[i].Add(Measure(kinds[i].Name, kinds[i].Path, a, timeout));
                    int dataAt = Array.IndexOf(a, "--data-dir");
                    // The bare window is started without a data folder, so there is nothing to
                    // delete for it.
                    if (dataAt >= 0) Directory.Delete(a[dataAt + 1], recursive: true);
                }
            }
            Print(kinds.Select(k => k.Name).ToArray(), runs, frames, rounds);
            return 0;
        });
    }

    /// <summary>One run, its mappings read whenever its resident set has grown by a megabyte.</summary>
    private static RunMemory Measure(string name, string path, string[] args, TimeSpan timeout)
    {
        var memory = new RunMemory();
        string phase = "starting";
        var clock = Stopwatch.StartNew();
        Thread? watcher = null;
        bool done = false;
        int pid = 0;
        // The watcher can start only once the process exists, as it needs its id; until then pid
        // is 0, for which ResidentKb finds no file and gives null.
        void Watch(Process p)
        {
            pid = p.Id;
            watcher = new Thread(() =>
            {
                // In kB. With best at 100000, a resident set of 101024 is passed over and 101025
                // triggers a read of the mappings. If the set is 200000 before that read and
                // 201000 after it, a sum from 197952 to 203048 is accepted.
                long best = 0;
                while (!Volatile.Read(ref done))
                {
                    // The mappings are read one after the other while the program runs on: a read whose sum strays from the
                    // resident set told before and after it (memory freed in one place and taken in another meanwhile) is not kept.
                    if (ResidentKb(pid) is long rss && rss > best + 1024 && MemoryMaps.Read(pid) is { } groups && ResidentKb(pid) is long after
                        && groups[MemoryMaps.Resident] <= Math.Max(rss, after) + 2048 && groups[MemoryMaps.Resident] >= Math.Min(rss, after) - 2048
                        && groups[MemoryMaps.Resident] > best)
                    {
                        // The mappings' own sum becomes the new mark, so the next read waits for a
                        // megabyte of growth over what was really kept.
                        best = groups[MemoryMaps.Resident];
                        memory.AtPeak = groups;
                        memory.PeakPhase = string.Create(CultureInfo.InvariantCulture, $"{Volatile.Read(ref phase)} ({clock.ElapsedMilliseconds} ms)");
                    }
                    // Spares the processor between samples; a peak that comes and goes within the
                    // pause is missing from AtPeak.
                    Thread.Sleep(3);
                }
            }) { IsBackground = true };
            watcher.Start();
        }
        void Line(string text)
        {
            if (text.StartsWith(BenchMarks.PhasePrefix, StringComparison.Ordinal))
            {
                string now = text[BenchMarks.PhasePrefix.Length..];
                Volatile.Write(ref phase, now);
                // The resident set is read when the line arrives, so it belongs to the start of
                // the new phase and holds what the earlier phases left.
                if (ResidentKb(pid) is long kb) lock (memory) memory.Timeline.Add((now, kb / 1024.0));
            }
            else if (text.StartsWith(MemoryBreakdown.Prefix, StringComparison.Ordinal))
            {
                // Split at the last colon, so a name may hold colons itself: after the prefix,
                // "heap: used: 5120" is kept as "heap: used" with 5120. A name told again replaces
                // its earlier value.
                int colon = text.LastIndexOf(':');
                if (colon > 0 && long.TryParse(text[(colon + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
                    lock (memory) memory.Told[text[MemoryBreakdown.Prefix.Length..colon]] = v;
            }
        }
        var result = ProcessRuns.Run(path, args, timeout, started: Watch, line: Line);
        // Set only after the run has ended; the join then waits for the watcher's last pass, so
        // the record is complete when returned.
        Volatile.Write(ref done, true);
        watcher?.Join();
        // A failed run throws instead of being skipped, so the medians never rest on one.
        if (result.ExitCode != 0 || result.PeakKilobytes is not { } kb)
            throw new InvalidOperationException($"{name} ended with code {result.ExitCode} without its peak:\n{result.Output}");
        memory.PeakMb = kb / 1024.0;
        return memory;
    }

    /// <summary>
    /// The second field of statm counts resident pages: with 4096-byte pages, 25600 pages are
    /// 102400 kB. Null means that the process has gone or the file could not be read.
    /// </summary>
    private static long? ResidentKb(int pid)
    {
        try
        {
            string statm = File.ReadAllText($"/proc/{pid}/statm");
            string[] fields = statm.Split(' ');
            return long.Parse(fields[1], CultureInfo.InvariantCulture) * (Environment.SystemPageSize / 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return null; }
    }

    private static void Print(string[] names, List<RunMemory>[] runs, int frames, int rounds)
    {
        double bare = ProcessRuns.Median(runs[0].Select(r => r.PeakMb).ToList());
        Console.WriteLine($"Peak resident memory, 720x1280, {frames} frames, vsync off, {rounds} rounds, min-median-max ({ProcessRuns.Machine}, load {LoadAverage()}):");
        for (int k = 0; k < names.Length; k++)
        {
            var peaks = runs[k].Select(r => r.PeakMb).ToList();
            string ratio = k == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"  {ProcessRuns.Median(peaks) / bare:0.00}x the bare window");
            Console.WriteLine($"  {names[k],-30} {ProcessRuns.Spread(peaks, "0.0")} MB{ratio}");
        }
        Console.WriteLine();
        Console.WriteLine("When the peak came (the mappings' largest resident set sampled, and what the program was doing), and the resident MB as each step began (first round):");
        for (int k = 0; k < names.Length; k++)
        {
            Console.WriteLine($"  {names[k],-30} {string.Join("; ", runs[k].Select(r => r.PeakPhase))}");
            // Index 0 exists because Arg lets no round count below 1 through.
            Console.WriteLine("    " + string.Join(", ", runs[k][0].Timeline.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Phase} {t.Mb:0}"))));
        }
        Console.WriteLine();
        Console.WriteLine("At the peak, MB (medians over the rounds; mappings read from outside):");
        Console.WriteLine("  " + "".PadRight(58) + string.Join("", names.Select(n => Short(n).PadLeft(14))));
        // A run with no sample kept has an empty AtPeak and enters these medians as 0.
        foreach (string g in MemoryMaps.Groups)
            Console.WriteLine("  " + g.PadRight(58) + string.Join("", runs.Select(rs => Mb(rs.Select(r => r.AtPeak.GetValueOrDefault(g)))).Select(v => v.PadLeft(14))));
        Console.WriteLine();
        Console.WriteLine("As the program tells them, MB (counts as they are; medians over the rounds):");
        // The union of names over all runs, since one kind may tell figures that another does not.
        var told = runs.SelectMany(rs => rs.SelectMany(r => r.Told.Keys)).Distinct().ToList();
        foreach (string t in told)
        {
            bool isCount = t.Contains("(count)", StringComparison.Ordinal);
            Console.WriteLine("  " + t.PadRight(58) + string.Join("", runs.Select(rs =>
            {
                // Runs that did not tell this figure are left out of its median, not counted as 0;
                // a kind with none shows a dash.
                var values = rs.Where(r => r.Told.ContainsKey(t)).Select(r => r.Told[t]).ToList();
                if (values.Count == 0) return "-".PadLeft(14);
                return (isCount ? ProcessRuns.Median(values.Select(v => (double)v).ToList()).ToString("0", CultureInfo.InvariantCulture) : Mb(values)).PadLeft(14);
            })));
        }
    }

    /// <summary>
    /// Column heading for a kind, cut to 12 characters to fit the 14-wide columns:
    /// "/builds/old-version-1/Game, level 10" becomes "old-version-".
    /// </summary>
    private static string Short(string name)
    {
        if (name.StartsWith("bare", StringComparison.Ordinal)) return "bare";
        if (name.StartsWith("game, idle", StringComparison.Ordinal)) return "idle";
        if (name.StartsWith("game, bot", StringComparison.Ordinal)) return "playing";
        // Another build: the folder it is in names it.
        string folder = Path.GetFileName(Path.GetDirectoryName(name.Split(',')[0])) ?? "other";
        return folder.Length > 12 ? folder[..12] : folder;
    }

    /// <summary>
    /// Median of kB values, shown in MB: a single 102400 gives "100.0".
    /// </summary>
    private static string Mb(IEnumerable<long> kb)
    {
        var list = kb.Select(v => v / 1024.0).ToList();
        return list.Count == 0 ? "-" : ProcessRuns.Median(list).ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Accepts plain digits above zero only; a missing argument, "0", "-5", "abc" or a number too
    /// large for an int gives the fallback without a message.
    /// </summary>
    private static int Arg(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
}
