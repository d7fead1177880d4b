using System.Diagnostics;

namespace Runeway.Desktop.Tests;

/// <summary>
/// Runs the built executable as players do: <c>dotnet Runeway.Desktop.dll …</c>. Its output is
/// kept, so that a failed or crashed run can say how it ended and what it printed last.
/// </summary>
internal static class DesktopProcess
{
    /// <summary>How a run ended; <see cref="DataDir"/> is its --data-dir, where its log.txt is.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string? DataDir)
    {
        public bool Succeeded => ExitCode == 0;

        /// <summary>Killed by a signal (a native crash shows up as SIGSEGV, SIGBUS or SIGABRT).</summary>
        public bool Crashed => ExitCodes.SignalOf(ExitCode) is not null;

        /// <summary>The exit code (with the signal's name) and the last lines of stdout, stderr and log.txt.</summary>
        public string Describe() => $"{ExitCodes.Describe(ExitCode)}\n{Details()}";

        /// <summary>The last lines of stdout, stderr and log.txt.</summary>
        public string Details() => OutputTail.Describe(Stdout, Stderr, DataDir);
    }

    public static string DllPath
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Runeway.Desktop.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop host was not built next to the tests.", path);
            return path;
        }
    }

    // The executable's own check, so a test is skipped exactly when the executable would refuse to open a window.
    private static readonly Lazy<string?> WhyNoWindow = new(Runeway.Desktop.Hosting.DisplayCheck.WhyNoWindow);

    public static bool HasDisplay => WhyNoWindow.Value is null;

    public static string NoDisplayReason =>
        $"Window tests need a display that opens; run them under xvfb-run as .ci/run does. The host says: {WhyNoWindow.Value}";

    /// <summary>
    /// Runs to the end; a run that outlives <paramref name="timeoutSeconds"/> is killed and reported
    /// with its output. <paramref name="prefix"/> is a command that runs it in turn (e.g. with fewer rights).
    /// </summary>
    public static Result Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 90,
        IReadOnlyList<string>? prefix = null)
    {
        using var running = Start(args, environment, prefix);
        return running.WaitForExit(timeoutSeconds);
    }

    /// <summary>
    /// Starts the executable (through <paramref name="prefix"/>, if given; in <paramref name="workingDirectory"/>,
    /// by default the build folder) and collects its output while it runs.
    /// </summary>
    public static Running Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, IReadOnlyList<string>? prefix = null,
        string? workingDirectory = null)
    {
        var list = args.ToList();
        var info = new ProcessStartInfo(prefix is { Count: > 0 } ? prefix[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        }.WithoutDiagnostics();
        if (prefix is { Count: > 0 })
        {
            foreach (var word in prefix.Skip(1)) info.ArgumentList.Add(word);
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(DllPath);
        foreach (var a in list) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        return new Running(info, list);
    }

    /// <summary>A started executable: its process and the output so far.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly OutputCollector _stdout = new(), _stderr = new();
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();
        private readonly string _commandLine;

        internal Running(ProcessStartInfo info, IReadOnlyList<string> args)
        {
            _commandLine = "Runeway.Desktop " + string.Join(' ', args);
            int dataDir = args.ToList().IndexOf("--data-dir");
            DataDir = dataDir >= 0 && dataDir + 1 < args.Count ? args[dataDir + 1] : null;
            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) => Received(_stdout, e.Data);
            _process.ErrorDataReceived += (_, e) => Received(_stderr, e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        private void Received(OutputCollector stream, string? line)
        {
            if (line is null) return;
            stream.Add(line);
            _lines.Enqueue(line);
        }

        /// <summary>Every line written so far, stdout and stderr together, in the order they came.</summary>
        public IEnumerable<string> Lines => _lines;

        public int Id => _process.Id;
        public bool HasExited => _process.HasExited;
        public string? DataDir { get; }

        /// <summary>How the run ended (or that it still runs) and the last lines it printed, for a test that stops waiting for it.</summary>
        public string DescribeEnd() => HasExited ? ToResult().Describe() : $"still running\n{OutputTail.Describe(_stdout.Text, _stderr.Text, DataDir)}";

        /// <summary>Waits for the end; after <paramref name="timeoutSeconds"/> the run is killed and a <see cref="TimeoutException"/> says what it had printed.</summary>
        public Result WaitForExit(int timeoutSeconds = 30)
        {
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                throw new TimeoutException($"{_commandLine} did not finish within {timeoutSeconds} s and was killed.\n"
                    + OutputTail.Describe(_stdout.Text, _stderr.Text, DataDir));
            }
            // The parameterless wait also waits for the end of the redirected output.
            _process.WaitForExit();
            return ToResult();
        }

        /// <summary>Whether the host has written a line holding <paramref name="text"/> (on the console or into its log).</summary>
        public bool Said(string text) => Times(text) > 0;

        /// <summary>
        /// How many lines holding <paramref name="text"/> the host has written to the console or to
        /// the log.txt of its data folder (which has the game's info lines, the console only its
        /// warnings and errors); a warning is in both, so the larger count is the answer.
        /// </summary>
        public int Times(string text) => Math.Max(_lines.Count(l => l.Contains(text, StringComparison.Ordinal)), LogLines().Count(l => l.Contains(text, StringComparison.Ordinal)));

        /// <summary>The lines of log.txt in the data folder so far (none without a data folder).</summary>
        public IEnumerable<string> LogLines()
        {
            if (DataDir is null) return [];
            string path = Path.Combine(DataDir, "log.txt");
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd().Split('\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return []; // not written yet
            }
        }

        /// <summary>Waits until the host has written <paramref name="text"/> (at least <paramref name="times"/> times).</summary>
        public void WaitFor(string text, int seconds = 30, int times = 1)
        {
            var clock = Stopwatch.StartNew();
            while (Times(text) < times)
            {
                if (HasExited) Assert.Fail($"the host ended before it said \"{text}\": {DescribeEnd()}");
                if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException($"The host did not say \"{text}\" within {seconds} s: {DescribeEnd()}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Asks the host to close with a termination signal, as a desktop session ending would.</summary>
        public void Terminate() => Send("TERM");

        /// <summary>Sends the signal named <paramref name="signal"/> ("TERM", "HUP", "INT").</summary>
        public void Send(string signal)
        {
            using var kill = Process.Start("kill", ["-" + signal, Id.ToString()])!;
            kill.WaitForExit();
        }

        private Result ToResult() => new(_process.ExitCode, _stdout.Text, _stderr.Text, DataDir);

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                try { _process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { } // ended meanwhile
            }
            _process.Dispose();
        }
    }

    /// <summary>Lines of one output stream, added from the process's reader thread.</summary>
    private sealed class OutputCollector
    {
        private readonly System.Text.StringBuilder _text = new();

        public void Add(string line)
        {
            lock (_text) _text.Append(line).Append('\n');
        }

        public string Text
        {
            get { lock (_text) return _text.ToString(); }
        }
    }
}
