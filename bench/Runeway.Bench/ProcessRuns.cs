using System.Diagnostics;
using System.Globalization;
using Runeway.Desktop.Hosting;

namespace Runeway.Bench;

/// <summary>
/// Starts the game or the bare window program as a player's command starts it (the Release build's
/// precompiled copy that `dotnet run -c Release` runs) and reads the lines they write for benchmarks.
/// </summary>
internal static class ProcessRuns
{
    /// <param name="Marks">The program's "bench: mark" lines: each step's name and its time since the process was started, in order.</param>
    public sealed record Result(double? FirstFrameMs, long? PeakKilobytes, int ExitCode, string Output, IReadOnlyList<(string Name, double Ms)> Marks);

    public static string RepoRoot { get; } = FindRoot();

    public static string Game => Program("src/Runeway.Desktop", "Runeway.Desktop");

    public static string Bare => Program("bench/Runeway.BareWindow", "Runeway.BareWindow");

    /// <summary>The game's Release build before precompiling, and its Debug build (what `dotnet run` without -c Release starts).</summary>
    public static IEnumerable<(string Name, string Path)> OtherGameBuilds
    {
        get
        {
            string exe = OperatingSystem.IsWindows() ? "Runeway.Desktop.exe" : "Runeway.Desktop";
            string bin = Path.Combine(RepoRoot, "src", "Runeway.Desktop", "bin");
            string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
            yield return ("game, Release not precompiled", Path.Combine(bin, "Release", "net10.0", rid, exe));
            yield return ("game, Debug build", Path.Combine(bin, "Debug", "net10.0", exe));
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Runeway.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No Runeway.slnx above {AppContext.BaseDirectory}: run the bench from its build in the repository.");
    }

    private static string Program(string project, string name)
    {
        string exe = OperatingSystem.IsWindows() ? name + ".exe" : name;
        return Path.Combine(RepoRoot, project, "bin", "Release", "ready", exe);
    }

    /// <summary>Whether both programs are built; says what to build when not.</summary>
    /// <summary>
    /// Runs <paramref name="runs"/> with the X display held open all along (the server must not reset between two
    /// programs, see DisplayCheck); 3, having said why, when there is no display.
    /// </summary>
    public static int WithDisplay(Func<int> runs)
    {
        var (display, noWindow) = DisplayCheck.Open();
        using (display)
        {
            if (noWindow is null) return runs();
            Console.Error.WriteLine(noWindow);
            return 3;
        }
    }

    public static string? WhyNotBuilt()
    {
        foreach (string path in new[] { Game, Bare })
        {
            if (!File.Exists(path)) return $"{path} is missing: build with `dotnet build -c Release Runeway.slnx` first.";
        }
        return null;
    }

    /// <summary>
    /// Runs the program to its end; the first frame is counted from the moment just before it was started.
    /// <paramref name="started"/> is told the process once it runs, <paramref name="line"/> each line it writes.
    /// </summary>
    public static Result Run(string path, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null,
        Action<Process>? started = null, Action<string>? line = null)
    {
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment[BenchMarks.Variable] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var output = new System.Text.StringBuilder();
        double startedAt = BenchMarks.UnixMilliseconds(DateTime.UtcNow);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{path} did not start.");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        started?.Invoke(process);
        double? first = null;
        long? peak = null;
        var marks = new List<(string, double)>();
        var reading = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } text)
            {
                line?.Invoke(text);
                lock (output) output.AppendLine(text);
                if (text.StartsWith(BenchMarks.FirstFramePrefix, StringComparison.Ordinal)
                    && double.TryParse(text[BenchMarks.FirstFramePrefix.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)) first = at - startedAt;
                if (text.StartsWith(BenchMarks.MarkPrefix, StringComparison.Ordinal) && text.LastIndexOf(" at unix-ms ", StringComparison.Ordinal) is int mark and > 0)
                {
                    string rest = text[(mark + " at unix-ms ".Length)..];
                    int space = rest.IndexOf(' ');
                    string thread = space < 0 ? "" : rest[space..];
                    if (double.TryParse(space < 0 ? rest : rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out double t))
                        marks.Add((text[BenchMarks.MarkPrefix.Length..mark] + thread, t - startedAt));
                }
                if (text.StartsWith(BenchMarks.PeakMemoryPrefix, StringComparison.Ordinal)
                    && long.TryParse(text[BenchMarks.PeakMemoryPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out long kb)) peak = kb;
            }
        });
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{path} {string.Join(' ', args)} did not end within {timeout.TotalSeconds:0} s.");
        }
        process.WaitForExit();
        reading.Wait();
        lock (output) return new Result(first, peak, process.ExitCode, output.ToString(), marks);
    }

    /// <summary>A fresh data folder whose progress is past the introduction and the teaching (at a level index, counted from 0).</summary>
    public static string DataFolder(int levelIndex = 0)
    {
        string dir = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $"{{\"curentLVL\": {levelIndex}, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2}}");
        return dir;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>"min-median-max" of the values.</summary>
    public static string Spread(IReadOnlyList<double> values, string format) =>
        string.Create(CultureInfo.InvariantCulture, $"{values.Min().ToString(format, CultureInfo.InvariantCulture)}-{Median(values).ToString(format, CultureInfo.InvariantCulture)}-{values.Max().ToString(format, CultureInfo.InvariantCulture)}");

    public static string Machine => $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}";
}
