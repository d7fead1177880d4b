using System.Globalization;

namespace Runeway.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: info, warning and error lines written as composite formats ("{0}") and
/// handed to every attached sink. Formatting uses the invariant culture so lines read the same
/// on every machine.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private Func<int> _frame = () => 0;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    public void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public void Write(LogLevel level, string format, params object?[] args)
    {
        var entry = new LogEntry(level, Format(format, args), _frame());
        foreach (var sink in _sinks) sink.Write(entry);
    }

    /// <summary>
    /// The composite format filled in. A format that does not fit its arguments (stray braces in
    /// a text that was meant literally) is written as it is, followed by the arguments: a log
    /// line must never be what takes the game down.
    /// </summary>
    internal static string Format(string? format, object?[]? args)
    {
        format ??= "";
        // A lone null argument arrives as a null array.
        args ??= [null];
        if (args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " | " + string.Join(" | ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture) ?? "null"));
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}

/// <summary>Writes lines to the console: warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{LevelName(entry.Level)}] {entry.Message}");
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
