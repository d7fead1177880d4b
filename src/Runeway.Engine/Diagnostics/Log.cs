using System.Globalization;
using System.Runtime.CompilerServices;

namespace Runeway.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// A sink that takes a line's text as it is filled in, without a string made for it: lines
/// written while the game runs (numbers, names) then make no garbage at all.
/// </summary>
public interface ITextLogSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message, int frame);
}

/// <summary>
/// The engine's log: info, warning and error lines written as composite formats ("{0}") and
/// handed to every attached sink. Formatting uses the invariant culture so lines read the same
/// on every machine.
/// </summary>
public sealed class Log
{
    /// <summary>Lines kept to be handed out again when they repeat; beyond this many new lines are no longer kept.</summary>
    public const int RepeatedLinesKept = 4096;

    private readonly List<ILogSink> _sinks = new();
    private Func<int> _frame = () => 0;
    private readonly Lock _gate = new();
    private readonly LineText _text = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    // A line without arguments is its text as written (no braces are read): handed on as it is.
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    // One to four arguments, the lines written while the game runs: filled in without boxing them
    // or making an argument array, and a line that repeats is the same text as the last time, so
    // a frame that logs makes no garbage once its lines have been seen.
    public void Info<T0>(string format, T0 a0) => Write(LogLevel.Info, format, 1, a0, default(NoArgument), default(NoArgument), default(NoArgument));
    public void Info<T0, T1>(string format, T0 a0, T1 a1) => Write(LogLevel.Info, format, 2, a0, a1, default(NoArgument), default(NoArgument));
    public void Info<T0, T1, T2>(string format, T0 a0, T1 a1, T2 a2) => Write(LogLevel.Info, format, 3, a0, a1, a2, default(NoArgument));
    public void Info<T0, T1, T2, T3>(string format, T0 a0, T1 a1, T2 a2, T3 a3) => Write(LogLevel.Info, format, 4, a0, a1, a2, a3);
    public void Warning<T0>(string format, T0 a0) => Write(LogLevel.Warning, format, 1, a0, default(NoArgument), default(NoArgument), default(NoArgument));
    public void Warning<T0, T1>(string format, T0 a0, T1 a1) => Write(LogLevel.Warning, format, 2, a0, a1, default(NoArgument), default(NoArgument));
    public void Warning<T0, T1, T2>(string format, T0 a0, T1 a1, T2 a2) => Write(LogLevel.Warning, format, 3, a0, a1, a2, default(NoArgument));
    public void Error<T0>(string format, T0 a0) => Write(LogLevel.Error, format, 1, a0, default(NoArgument), default(NoArgument), default(NoArgument));
    public void Error<T0, T1>(string format, T0 a0, T1 a1) => Write(LogLevel.Error, format, 2, a0, a1, default(NoArgument), default(NoArgument));

    /// <summary>Writes <paramref name="message"/> as it is: sinks that take text get it without a line made for them.</summary>
    public void Write(LogLevel level, string message)
    {
        message ??= "";
        int frame = _frame();
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                if (sink is ITextLogSink text) text.Write(level, message, frame);
                else sink.Write(new LogEntry(level, message, frame));
            }
        }
    }

    public void Write(LogLevel level, string format, params object?[] args)
    {
        var entry = new LogEntry(level, Format(format, args), _frame());
        foreach (var sink in _sinks) sink.Write(entry);
    }

    private void Write<T0, T1, T2, T3>(LogLevel level, string format, int count, T0 a0, T1 a1, T2 a2, T3 a3)
    {
        int frame = _frame();
        lock (_gate)
        {
            if (!_text.TryFill(format ?? "", count, a0, a1, a2, a3))
            {
                var entry = new LogEntry(level, Format(format, Boxed(count, a0, a1, a2, a3)), frame);
                foreach (var sink in _sinks) sink.Write(entry);
                return;
            }
            // Delivered while the text is held: sinks that take text copy it, the others get the line's string.
            string? line = null;
            foreach (var sink in _sinks)
            {
                if (sink is ITextLogSink text) text.Write(level, _text.Text, frame);
                else sink.Write(new LogEntry(level, line ??= _text.Line(), frame));
            }
        }
    }

    private static object?[] Boxed<T0, T1, T2, T3>(int count, T0 a0, T1 a1, T2 a2, T3 a3) => count switch
    {
        1 => [a0],
        2 => [a0, a1],
        3 => [a0, a1, a2],
        _ => [a0, a1, a2, a3],
    };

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

    private static class EnumNames<TEnum> where TEnum : struct, Enum
    {
        public static readonly Dictionary<TEnum, string> Names = Make();

        private static Dictionary<TEnum, string> Make()
        {
            var names = new Dictionary<TEnum, string>();
            foreach (var value in Enum.GetValues<TEnum>()) names.TryAdd(value, value.ToString());
            return names;
        }
    }

    /// <summary>Stands for an argument that is not there.</summary>
    private readonly struct NoArgument;

    /// <summary>
    /// Fills a composite format into a buffer of its own, as <see cref="string.Format(IFormatProvider, string, object[])"/>
    /// does for placeholders "{0}" and "{0:format}" and doubled braces; anything else (an alignment,
    /// a stray brace, a missing argument) is left to the general path.
    /// </summary>
    private sealed class LineText
    {
        private char[] _buffer = new char[256];
        private int _length;
        private readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public LineText() => _lookup = _lines.GetAlternateLookup<ReadOnlySpan<char>>();

        public ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

        public string Line()
        {
            var text = _buffer.AsSpan(0, _length);
            if (_lookup.TryGetValue(text, out var known)) return known;
            var line = new string(text);
            if (_lines.Count < RepeatedLinesKept) _lines.Add(line, line);
            return line;
        }

        public bool TryFill<T0, T1, T2, T3>(string format, int count, T0 a0, T1 a1, T2 a2, T3 a3)
        {
            _length = 0;
            for (int i = 0; i < format.Length; i++)
            {
                char c = format[i];
                if (c == '}')
                {
                    if (i + 1 < format.Length && format[i + 1] == '}')
                    {
                        Append('}');
                        i++;
                        continue;
                    }
                    return false;
                }
                if (c != '{')
                {
                    Append(c);
                    continue;
                }
                if (i + 1 < format.Length && format[i + 1] == '{')
                {
                    Append('{');
                    i++;
                    continue;
                }
                int j = i + 1;
                int index = 0;
                int digits = 0;
                while (j < format.Length && char.IsAsciiDigit(format[j]) && digits < 6)
                {
                    index = index * 10 + (format[j] - '0');
                    j++;
                    digits++;
                }
                if (digits == 0 || j >= format.Length || index >= count) return false;
                var itemFormat = ReadOnlySpan<char>.Empty;
                if (format[j] == ':')
                {
                    int close = format.IndexOfAny(['{', '}'], j + 1);
                    if (close < 0 || format[close] != '}') return false;
                    itemFormat = format.AsSpan(j + 1, close - j - 1);
                    j = close;
                }
                if (format[j] != '}') return false;
                bool ok = index switch
                {
                    0 => AppendValue(a0, itemFormat),
                    1 => AppendValue(a1, itemFormat),
                    2 => AppendValue(a2, itemFormat),
                    _ => AppendValue(a3, itemFormat),
                };
                if (!ok) return false;
                i = j;
            }
            return true;
        }

        private void Append(char c)
        {
            if (_length == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            _buffer[_length++] = c;
        }

        private void Append(ReadOnlySpan<char> text)
        {
            while (_length + text.Length > _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            text.CopyTo(_buffer.AsSpan(_length));
            _length += text.Length;
        }

        private bool AppendValue<T>(T value, ReadOnlySpan<char> itemFormat)
        {
            // No type test on the value itself: without the optimiser each one would box a struct.
            if (typeof(T).IsValueType) return AppendFormatted(value, itemFormat, ValueText<T>.TryFormat);
            object? reference = Unsafe.As<T, object?>(ref value);
            switch (reference)
            {
                case null:
                    return true;
                case string text:
                    Append(text);
                    return true;
                case ISpanFormattable formattable:
                    for (int attempt = 0; attempt < 8; attempt++)
                    {
                        if (formattable.TryFormat(_buffer.AsSpan(_length), out int written, itemFormat, CultureInfo.InvariantCulture))
                        {
                            _length += written;
                            return true;
                        }
                        Array.Resize(ref _buffer, _buffer.Length * 2);
                    }
                    return false;
                default:
                    // Anything else says what it is the usual way (that text is made anew).
                    Append(Convert.ToString(reference, CultureInfo.InvariantCulture) ?? "");
                    return true;
            }
        }

        private bool AppendFormatted<T>(T value, ReadOnlySpan<char> itemFormat, ValueText<T>.Formatter format)
        {
            for (int attempt = 0; attempt < 8; attempt++)
            {
                if (format(value, _buffer.AsSpan(_length), out int written, itemFormat))
                {
                    _length += written;
                    return true;
                }
                Array.Resize(ref _buffer, _buffer.Length * 2);
            }
            return false;
        }
    }

    /// <summary>
    /// A value of a struct type written without boxing it, through a formatter made once per type:
    /// an enumeration by its name, anything formattable by its own TryFormat (called on the value as
    /// it is), anything else by its text.
    /// </summary>
    private static class ValueText<T>
    {
        public delegate bool Formatter(T value, Span<char> destination, out int written, ReadOnlySpan<char> format);

        public static readonly Formatter TryFormat = Make();

        private static Formatter Make()
        {
            if (typeof(T) == typeof(bool)) return typeof(ValueText<T>).GetMethod(nameof(FormatBoolean), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.CreateDelegate<Formatter>();
            // A point or a direction, which says where something happened, as Vector3 writes it but without a new string.
            if (typeof(T) == typeof(System.Numerics.Vector3)) return typeof(ValueText<T>).GetMethod(nameof(FormatVector3), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.CreateDelegate<Formatter>();
            string? name = typeof(T).IsEnum ? nameof(FormatEnum)
                : typeof(ISpanFormattable).IsAssignableFrom(typeof(T)) && typeof(T).IsValueType ? nameof(FormatSpan)
                : null;
            if (name is null) return FormatOther;
            return typeof(ValueText<T>).GetMethod(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(typeof(T)).CreateDelegate<Formatter>();
        }

        private static bool FormatEnum<TEnum>(TEnum value, Span<char> destination, out int written, ReadOnlySpan<char> format)
            where TEnum : struct, Enum
        {
            // The runtime keeps an enumeration's names only until the next collection: they are kept here for good.
            if (format.IsEmpty && EnumNames<TEnum>.Names.TryGetValue(value, out var name))
            {
                written = 0;
                if (name.Length > destination.Length) return false;
                name.CopyTo(destination);
                written = name.Length;
                return true;
            }
            return Enum.TryFormat(value, destination, out written, format);
        }

        private static bool FormatSpan<TValue>(TValue value, Span<char> destination, out int written, ReadOnlySpan<char> format)
            where TValue : struct, ISpanFormattable => value.TryFormat(destination, out written, format, CultureInfo.InvariantCulture);

        private static bool FormatVector3(System.Numerics.Vector3 value, Span<char> destination, out int written, ReadOnlySpan<char> format)
        {
            // Piece by piece: an interpolated write with a format provider makes garbage of its own.
            written = 0;
            if (!Put("<", destination, ref written)) return false;
            for (int i = 0; i < 3; i++)
            {
                float part = i == 0 ? value.X : i == 1 ? value.Y : value.Z;
                if (i > 0 && !Put(", ", destination, ref written)) return false;
                if (!part.TryFormat(destination[written..], out int n, format, CultureInfo.InvariantCulture)) return false;
                written += n;
            }
            return Put(">", destination, ref written);
        }

        private static bool Put(string text, Span<char> destination, ref int written)
        {
            if (!text.TryCopyTo(destination[written..])) return false;
            written += text.Length;
            return true;
        }

        private static bool FormatBoolean(bool value, Span<char> destination, out int written, ReadOnlySpan<char> format) =>
            destination.TryWrite($"{(value ? bool.TrueString : bool.FalseString)}", out written);

        private static bool FormatOther(T value, Span<char> destination, out int written, ReadOnlySpan<char> format)
        {
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            written = 0;
            if (text.Length > destination.Length) return false;
            text.CopyTo(destination);
            written = text.Length;
            return true;
        }
    }
}

/// <summary>
/// Keeps every line in memory; tests read it. The text of the lines is kept in one growing
/// buffer (its strings are made when the lines are read), so a frame that logs makes no garbage
/// here once <see cref="EnsureCapacity"/> has made room.
/// </summary>
public sealed class MemoryLogSink : ITextLogSink
{
    private readonly List<(LogLevel Level, int Start, int Length, int Frame)> _lines = new();
    private readonly List<string?> _made = new();
    private char[] _text = new char[1024];
    private int _used;
    private readonly object _gate = new();

    /// <summary>Room for this many more lines of about <paramref name="charsPerLine"/> characters before the store has to grow.</summary>
    public void EnsureCapacity(int lines, int charsPerLine = 120)
    {
        lock (_gate)
        {
            _lines.EnsureCapacity(_lines.Count + lines);
            _made.EnsureCapacity(_made.Count + lines);
            Room(lines * charsPerLine);
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            Add(entry.Level, entry.Message, entry.Frame);
            _made[^1] = entry.Message;
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message, int frame)
    {
        lock (_gate) Add(level, message, frame);
    }

    private void Add(LogLevel level, ReadOnlySpan<char> message, int frame)
    {
        Room(message.Length);
        message.CopyTo(_text.AsSpan(_used));
        _lines.Add((level, _used, message.Length, frame));
        _made.Add(null);
        _used += message.Length;
    }

    private void Room(int chars)
    {
        if (_used + chars <= _text.Length) return;
        Array.Resize(ref _text, Math.Max(_text.Length * 2, _used + chars));
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var entries = new LogEntry[_lines.Count];
                for (int i = 0; i < entries.Length; i++)
                {
                    var (level, start, length, frame) = _lines[i];
                    entries[i] = new LogEntry(level, _made[i] ??= new string(_text, start, length), frame);
                }
                return entries;
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
            _made.Clear();
            _used = 0;
        }
    }
}

/// <summary>
/// Writes lines to the console: warnings and errors to standard error. A line is put together in a
/// buffer kept for it and written in one piece, so lines from several threads do not mix and a
/// line written during play makes no garbage.
/// </summary>
public sealed class ConsoleLogSink : ITextLogSink
{
    private readonly Lock _gate = new();
    private char[] _line = new char[256];

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Where info lines go instead of standard output (tests).</summary>
    public TextWriter? Out { get; init; }

    /// <summary>Where warnings and errors go instead of standard error (tests).</summary>
    public TextWriter? Error { get; init; }

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Frame);

    public void Write(LogLevel level, ReadOnlySpan<char> message, int frame)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Info ? Out ?? Console.Out : Error ?? Console.Error;
        lock (_gate)
        {
            string name = LevelName(level);
            int length = name.Length + 3 + message.Length;
            if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
            var line = _line.AsSpan();
            line[0] = '[';
            name.CopyTo(line[1..]);
            line[name.Length + 1] = ']';
            line[name.Length + 2] = ' ';
            message.CopyTo(line[(name.Length + 3)..]);
            writer.WriteLine(line[..length]);
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
