using System.Globalization;
using System.Reflection;
using System.Text;
using Runeway.Engine.Storage;

namespace Runeway.Engine.Diagnostics;

/// <summary>
/// Appends lines to a text file, flushed per line; lines may come from any thread.
///
/// Each run starts with a line naming the application, its version and the local time, so one
/// run's lines can be told from the next; a run that ends in order says so in a last line
/// (<see cref="WriteRunEnded"/>), so a log without one is a run that crashed or was killed. The file stays bounded: once it reaches
/// <see cref="MaxBytes"/> it becomes "&lt;name&gt;.1" (replacing the older one) and a new file starts.
/// With a folder to stay in, a file that is a link to somewhere outside it is not written to; nor
/// is anything but a regular file (a named pipe, a device).
/// A file that cannot be written switches the sink off; <see cref="Problem"/> says why, once.
/// </summary>
public sealed class FileLogSink : ITextLogSink, IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>Appended to the file name of the previous, full log.</summary>
    public const string OldLogSuffix = ".1";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _path;
    private readonly string _appName;
    private readonly string? _folder;
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private char[] _line = new char[512];
    private long _length;
    private bool _opened;
    private bool _closed;
    private bool _ended;

    /// <param name="path">The log file.</param>
    /// <param name="appName">Application name and version for the run's first line; default <see cref="DescribeApp"/> of the entry assembly.</param>
    /// <param name="folder">When given, the file must lie in this folder once links are followed.</param>
    /// <param name="maxBytes">Size at which the file is rolled over.</param>
    public FileLogSink(string path, string? appName = null, string? folder = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        _path = System.IO.Path.GetFullPath(path);
        _appName = appName ?? DescribeApp(Assembly.GetEntryAssembly());
        _folder = folder is null ? null : System.IO.Path.GetFullPath(folder);
        MaxBytes = maxBytes;
    }

    public string Path => _path;

    public long MaxBytes { get; }

    /// <summary>Why the file is not being written (one line), or null while it is.</summary>
    public string? Problem { get; private set; }

    /// <summary>"Name informational-version" of <paramref name="assembly"/> (its informational version carries the source revision).</summary>
    public static string DescribeApp(Assembly? assembly)
    {
        if (assembly is null) return "(unknown application)";
        var name = assembly.GetName();
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? name.Version?.ToString() ?? "(no version)";
        return $"{name.Name} {version}";
    }

    /// <summary>
    /// Opens the file and writes the run's first line (otherwise done by the first line logged).
    /// Returns <see cref="Problem"/>: why the log is not kept in the file, or null.
    /// </summary>
    public string? Open()
    {
        lock (_gate)
        {
            if (!_opened && !_closed) OpenLocked(continued: false);
            return Problem;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_closed) return;
            if (!_opened) OpenLocked(continued: false);
            WriteLine($"{DateTime.UtcNow:O} frame {entry.Frame} [{ConsoleLogSink.LevelName(entry.Level)}] {entry.Message}");
            if (_writer is not null && _length >= MaxBytes)
            {
                _writer.Dispose();
                _writer = null;
                OpenLocked(continued: true);
            }
        }
    }

    /// <summary>The same line as <see cref="Write(in LogEntry)"/>, put together in a buffer kept for it: no string is made.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, int frame)
    {
        lock (_gate)
        {
            if (_closed) return;
            if (!_opened) OpenLocked(continued: false);
            int written;
            var now = DateTime.UtcNow;
            while (!TryCompose(_line, now, frame, level, message, out written))
            {
                if (_line.Length >= 1 << 24) return;
                _line = new char[Math.Max(_line.Length * 2, message.Length + 128)];
            }
            WriteLine(_line.AsSpan(0, written));
            if (_writer is not null && _length >= MaxBytes)
            {
                _writer.Dispose();
                _writer = null;
                OpenLocked(continued: true);
            }
        }
    }

    /// <summary>
    /// "time frame N [level] message" piece by piece: an interpolated write with a format provider
    /// makes a little garbage of its own on every line.
    /// </summary>
    private static bool TryCompose(Span<char> line, DateTime now, int frame, LogLevel level, ReadOnlySpan<char> message, out int written)
    {
        written = 0;
        if (!now.TryFormat(line, out int n, "O", CultureInfo.InvariantCulture)) return false;
        written = n;
        if (!Put(line, " frame ", ref written)) return false;
        if (!frame.TryFormat(line[written..], out n, default, CultureInfo.InvariantCulture)) return false;
        written += n;
        return Put(line, " [", ref written) && Put(line, ConsoleLogSink.LevelName(level), ref written)
            && Put(line, "] ", ref written) && Put(line, message, ref written);
    }

    private static bool Put(Span<char> line, ReadOnlySpan<char> text, ref int written)
    {
        if (!text.TryCopyTo(line[written..])) return false;
        written += text.Length;
        return true;
    }

    /// <summary>
    /// Writes the run's closing line once ("run ended" with the local time, the process and
    /// <paramref name="how"/>, e.g. "exit code 0"), just before the sink is disposed.
    /// </summary>
    public void WriteRunEnded(string how)
    {
        lock (_gate)
        {
            if (_closed || _ended) return;
            _ended = true;
            if (!_opened) OpenLocked(continued: false);
            string ended = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
            WriteLine($"{DateTime.UtcNow:O} ==== {_appName}: run ended {ended}, process {Environment.ProcessId}, {how} ====");
        }
    }

    private void OpenLocked(bool continued)
    {
        _opened = true;
        if (Problem is not null) return;
        try
        {
            if (_folder is not null)
            {
                string real = DataFolders.ResolveLinks(_path);
                if (!DataFolders.IsInside(real, DataFolders.ResolveLinks(_folder)))
                {
                    Problem = $"The log file {_path} leads to {real}, outside the data folder {_folder}; the log is not written to a file.";
                    return;
                }
            }
            // Opening a named pipe to append blocks until something reads it: the game would hang at its first line.
            var kind = RegularFiles.KindOf(_path);
            if (kind is not (FileKind.Regular or FileKind.Missing or FileKind.Directory))
            {
                Problem = $"The log file {_path} is {RegularFiles.Describe(kind)}, not a regular file; the log is not written to a file.";
                return;
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            string? notKept = null;
            if (File.Exists(_path) && new FileInfo(_path).Length >= MaxBytes) notKept = RollOver();
            var stream = new FileStream(_path, notKept is null ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _length = stream.Length;
            _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
            string started = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
            string what = continued ? $"log continued (the earlier lines are in {System.IO.Path.GetFileName(_path)}{OldLogSuffix})" : "run started";
            WriteLine($"{DateTime.UtcNow:O} ==== {_appName}: {what} {started}, process {Environment.ProcessId} ====");
            if (notKept is not null) WriteLine($"{DateTime.UtcNow:O} (the previous log could not be kept as {_path}{OldLogSuffix}: {notKept})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>Moves the full log to the old log's name; returns why that failed (the log then starts empty), or null.</summary>
    private string? RollOver()
    {
        try
        {
            File.Move(_path, _path + OldLogSuffix, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private void WriteLine(ReadOnlySpan<char> line)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine(line);
            _length += Utf8.GetByteCount(line) + Utf8.GetByteCount(_writer.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void WriteLine(string line)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine(line);
            _length += Utf8.GetByteCount(line) + Utf8.GetByteCount(_writer.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must never take the game down with it.
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Problem ??= $"The log file {_path} cannot be written ({e.Message.ReplaceLineEndings(" ")}); the log is not written to a file.";
        try { _writer?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _writer = null;
        }
    }
}
