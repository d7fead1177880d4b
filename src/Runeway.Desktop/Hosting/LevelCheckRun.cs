using System.Runtime.InteropServices;
using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// --check-level: a level file (played with the shipped parts, panels, spells and magics) or a
/// whole content folder, each level played headless by the bot from the idle screen to the win.
/// One line per level; the exit code says how it went.
/// </summary>
internal static class LevelCheckRun
{
    public const int WonExitCode = 0;
    public const int LostExitCode = 6;

    public static int Run(string target)
    {
        string? made = null;
        // A lone file is numbered as its folder's order numbers it, or not at all.
        int? loneNumber = null;
        // Stopped by a signal, the check ends at once as before, but takes its copy of the content with it.
        using var staged = new StagedContent();
        try
        {
            string folder;
            if (Directory.Exists(target)) folder = target;
            else
            {
                try
                {
                    folder = made = staged.Stage(() => LevelCheckContent.ContentWithLevel(target, GameSetup.DefaultContentFolder));
                    loneNumber = LevelCheckContent.NumberInItsFolder(target);
                }
                catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine(OneLine($"Runeway: {e.Message}"));
                    return HeadlessLoop.ContentErrorExitCode;
                }
            }
            var (names, error) = LevelCheckContent.LevelNames(folder);
            if (error is not null)
            {
                Console.Error.WriteLine(OneLine($"Runeway: the level cannot be loaded: {error}"));
                return HeadlessLoop.ContentErrorExitCode;
            }
            int code = WonExitCode;
            for (int i = 0; i < names.Count; i++)
            {
                var result = LevelCheck.Run(folder, i);
                if (made is not null) result = result with { Number = loneNumber };
                Console.WriteLine(OneLine(result.ToString()));
                // What the bot did up to the loss, to see where it went wrong.
                if (!result.Won) foreach (var step in result.Steps) Console.WriteLine(OneLine($"  {step}"));
                if (result.Invalid) code = HeadlessLoop.ContentErrorExitCode;
                else if (!result.Won && code == WonExitCode) code = LostExitCode;
            }
            return code;
        }
        finally
        {
            if (made is not null) LevelCheckContent.RemoveFolder(made);
        }
    }

    /// <summary>A line as printed: a level named after a file whose name holds a line break must not print a line of its own.</summary>
    internal static string OneLine(string line)
    {
        if (!line.Any(char.IsControl)) return line;
        var shown = new System.Text.StringBuilder(line.Length + 8);
        foreach (char c in line) shown.Append(!char.IsControl(c) ? c.ToString() : c == '\n' ? "\\n" : c == '\t' ? "\\t" : $"\\u{(int)c:x4}");
        return shown.ToString();
    }

    /// <summary>
    /// The check's temporary content, removed when a termination signal ends the process. A signal
    /// that comes while the content is being staged waits for it, so the folder is never left behind.
    /// </summary>
    private sealed class StagedContent : IDisposable
    {
        private readonly object _gate = new();
        private readonly List<PosixSignalRegistration> _registrations = [];
        private bool _staging;
        private string? _folder;

        public StagedContent()
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                // Not cancelled: the process ends as the signal asks, once the folder is gone.
                try { _registrations.Add(PosixSignalRegistration.Create(signal, _ => Remove())); }
                catch (PlatformNotSupportedException) { }
            }
        }

        public string Stage(Func<string> make)
        {
            lock (_gate) _staging = true;
            try
            {
                string folder = make();
                lock (_gate) _folder = folder;
                return folder;
            }
            finally
            {
                lock (_gate)
                {
                    _staging = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }

        private void Remove()
        {
            lock (_gate)
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (_staging && waited.Elapsed < TimeSpan.FromSeconds(10)) Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
                if (_folder is { } folder) LevelCheckContent.RemoveFolder(folder);
            }
        }

        public void Dispose()
        {
            foreach (var registration in _registrations) registration.Dispose();
        }
    }
}
