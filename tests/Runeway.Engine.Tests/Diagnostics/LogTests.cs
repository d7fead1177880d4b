/*
 * Checks how log lines are formatted and that they reach different sinks with the same text. A
 * line can go through an argument array, through typed arguments that allocate nothing, or without
 * arguments, and the tests compare these paths with one another. The allocation tests first run a
 * few frames to warm up, then measure 200 more, and check the last lines to prove that the text
 * was really written. The nested sink and writer stand at the two extremes: StringSink asks for
 * whole strings, Terminal copies characters into a fixed buffer.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    /// <summary>
    /// A format that string.Format would reject is kept as written, with the arguments after a bar:
    /// "missing {1}" with one argument becomes "missing {1} | only one". With an empty array
    /// nothing is filled in, so "{0}" stays.
    /// </summary>
    [Theory]
    [InlineData(">>>FM>>> got error {0};", new object?[] { "disk full" }, ">>>FM>>> got error disk full;")]
    [InlineData("speed {0}, multiplier {1}", new object?[] { 0.5f, 1.25 }, "speed 0.5, multiplier 1.25")]
    [InlineData("no placeholders {0}", new object?[0], "no placeholders {0}")]
    [InlineData("json {\"a\":{0}}", new object?[] { 1 }, "json {\"a\":{0}} | 1")]
    [InlineData("missing {1}", new object?[] { "only one" }, "missing {1} | only one")]
    [InlineData("value {0}", new object?[] { null }, "value ")]
    public void Composite_formats_are_filled_invariantly_and_a_misfit_never_throws(string format, object?[] args, string expected)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so 0.5 would come out as "0,5" if the log used the
        // current culture. The finally block puts the old culture back even when the assertion
        // fails.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            log.Warning(format, args);
            // This log is not tied to a world, so its entries carry frame 0.
            Assert.Equal(new LogEntry(LogLevel.Warning, expected, 0), Assert.Single(sink.Entries));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_world_that_logs_to_file_writes_log_txt_in_its_data_folder_with_frame_and_level()
    {
        using var folder = new TempFolder();
        var options = new WorldOptions
        {
            DataFolder = folder.Path,
            LogToFile = true,
            AppName = "Runeway 9.8.7+abc",
            Clock = new Runeway.Engine.Async.ManualClock(),
        };
        string path;
        using (var world = new World(options))
        {
            world.RunFrames(2);
            world.Log.Warning("keys {0}", 3);
            path = Path.Combine(world.DataFolder, "log.txt");
        }
        // Disposing the world closes the file, so it can be read, moved or deleted at once.
        var lines = File.ReadAllLines(path);
        // The header and the warning make two lines, so disposing the world by itself writes no
        // closing line.
        Assert.Equal(2, lines.Length);
        Assert.Contains(" ==== Runeway 9.8.7+abc: run started ", lines[0]);
        Assert.EndsWith(" frame 2 [warning] keys 3", lines[1]);
        File.Delete(path);
    }

    private enum Kind { Plain, Fancy }

    private sealed class Named : Component;

    /// <summary>Each argument as the game logs it, the text it must give being what string.Format gives.</summary>
    public static TheoryData<string, object?, object?> Lines => new()
    {
        { "speed {0}, power {1}", 0.125f, -2.5 },
        { "{0} and {1}", Kind.Fancy, 42 },
        { "{0:0.00} at {1:X4}", 3.14159f, 255 },
        { "braces {{{0}}} stay", "kept", null },
        { "a {0} flag, {1}", true, false },
        { "json {\"a\":{0}}", 1, 2 },           // a stray brace: the format and its arguments
        { "missing {2}", "one", "two" },
        { "aligned {0,6}|", 7, null },
        { "nothing {0}{1}", null, null },
        { "key collected at {0}", new System.Numerics.Vector3(1.5f, -2f, 0.25f), null },
        { "at {0:0.0} ({1})", new System.Numerics.Vector3(-0.04f, 12.345f, 3f), 1 },
    };

    /// <summary>
    /// The rows hold boxed values, and Write below unpacks them to choose a typed overload. A row
    /// with a new pair of types therefore needs a case there too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_with_arguments_read_as_the_general_format_makes_them_whatever_the_sink(string format, object? a, object? b)
    {
        using var world = new World(WorldOptions.ForTests());
        var log = new Log();
        var text = new MemoryLogSink();
        var plain = new StringSink();
        log.AddSink(text);
        log.AddSink(plain);
        // Taken from the array formatter, whose results the first theory pins to literals, so this
        // test needs to show just that the paths agree.
        string expected = Log.Format(format, [a, b]);
        // Typed arguments take the path that makes nothing; the same line through the argument array as a check.
        Write(log, format, a, b);
        log.Info(format, [a, b]);
        Assert.Equal([expected, expected], text.Entries.Select(e => e.Message));
        Assert.Equal([expected, expected], plain.Lines);
    }

    [Fact]
    public void A_component_and_an_object_read_as_their_names_after_a_collection_too()
    {
        using var world = new World(WorldOptions.ForTests());
        var named = world.CreateObject("Thing").AddComponent<Named>();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Info("{0} on {1}", named, named.GameObject);
        // Names that were cached and then lost to the collection must be built again with the same
        // text.
        GC.Collect();
        log.Info("{0} on {1}", named, named.GameObject);
        Assert.All(sink.Entries, e => Assert.Equal("Named(Thing) on GameObject(Thing)", e.Message));
        // Interpolation may format the component by another route than ToString, and the two must
        // not drift apart.
        Assert.Equal(named.ToString(), $"{named}");
    }

    [Fact]
    public void Lines_with_numbers_names_and_kinds_make_no_garbage_once_the_sink_has_room()
    {
        using var world = new World(WorldOptions.ForTests());
        var named = world.CreateObject("Thing").AddComponent<Named>();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Three lines in each of 203 frames make 609 entries, so the sink does not have to grow
        // while allocations are measured.
        sink.EnsureCapacity(1000);
        int i = 0;
        void Frame()
        {
            // A new number every line: the text is new, yet no string is made for it.
            log.Info("{0} hit {1} at {2}, {3}", named, "the wall", i * 0.5f, Kind.Fancy);
            // The index goes up here, in the middle of the frame, so the first two lines use the
            // old number and the third the next one.
            log.Info("count {0}", i++);
            log.Info("taken at {0}", new System.Numerics.Vector3(i, -0.5f * i, 2f));
        }
        // Warm-up: first-use costs such as buffers and cached names are paid before measuring.
        // These 3 frames and the 200 measured ones take the index from 0 to 202.
        for (int n = 0; n < 3; n++) Frame();
        // A collection drops what the runtime keeps of type and kind names; the log keeps its own.
        GC.Collect();
        FrameAllocations.Measure(200, Frame).AssertNone();
        // In the last frame the index is 202, so this line shows 202 * 0.5 = 101. The third line
        // comes after the increment and shows 203 and -0.5 * 203 = -101.5.
        Assert.Equal("Named(Thing) hit the wall at 101, Fancy", sink.Entries[^3].Message);
        Assert.Equal("count 202", sink.Entries[^2].Message);
        Assert.Equal("taken at <203, -101.5, 2>", sink.Entries[^1].Message);
    }

    [Theory]
    [InlineData("shield was destroyed")]
    [InlineData("json {\"a\":1} and {0} and {{ stay as written")]
    [InlineData("")]
    public void A_line_without_arguments_reads_as_written_in_every_sink(string message)
    {
        using var folder = new TempFolder();
        var log = new Log();
        var text = new MemoryLogSink();
        var plain = new StringSink();
        var console = new StringWriter();
        using var file = new FileLogSink(Path.Combine(folder.Path, "log.txt"), "Runeway test");
        foreach (var sink in new ILogSink[] { text, plain, file, new ConsoleLogSink { MinimumLevel = LogLevel.Warning, Out = console, Error = console } }) log.AddSink(sink);
        // No arguments means no formatting: "{0}" and "{{" must come through untouched, where
        // string.Format would reject the first and shorten the second.
        log.Info(message);
        log.Warning(message);
        log.Error(message);
        // Closed before the file is read back. The using disposes the sink once more at the end.
        file.Dispose();

        Assert.Equal([message, message, message], text.Entries.Select(e => e.Message));
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], text.Entries.Select(e => e.Level));
        Assert.Equal([message, message, message], plain.Lines);
        var lines = File.ReadAllLines(Path.Combine(folder.Path, "log.txt"));
        // The sink's own header comes first, then the three messages. The console skips the info
        // line because its minimum level is Warning.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" frame 0 [info] " + message, lines[1]);
        Assert.EndsWith(" frame 0 [warning] " + message, lines[2]);
        Assert.EndsWith(" frame 0 [error] " + message, lines[3]);
        // The console shows the warning and the error, each on a line of its own.
        Assert.Equal($"[warning] {message}{Environment.NewLine}[error] {message}{Environment.NewLine}", console.ToString());
    }

    /// <summary>A console that keeps what it is given in room made beforehand, as a terminal takes it without garbage.</summary>
    private sealed class Terminal(int room) : TextWriter
    {
        /// <summary>
        /// Never grows: writing past the given room throws, so it has to be large enough for the
        /// whole test.
        /// </summary>
        private readonly char[] _text = new char[room];
        private int _used;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => _text[_used++] = value;
        /// <summary>
        /// The span overloads are overridden because those of TextWriter go through a rented array,
        /// which could blur the measurement of the log itself.
        /// </summary>
        public override void Write(ReadOnlySpan<char> buffer)
        {
            buffer.CopyTo(_text.AsSpan(_used));
            _used += buffer.Length;
        }
        public override void WriteLine(ReadOnlySpan<char> buffer)
        {
            Write(buffer);
            // A bare line feed on every platform, so that Lines can split on one character.
            Write('\n');
        }
        /// <summary>
        /// Makes a new string and array at each read, so it is for use after measuring. Empty lines
        /// are dropped.
        /// </summary>
        public string[] Lines => new string(_text, 0, _used).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_written_during_play_make_no_garbage_in_the_game_s_log_file_and_console()
    {
        using var folder = new TempFolder();
        var console = new Terminal(1 << 20);
        using var world = new World(new WorldOptions
        {
            DataFolder = folder.Path,
            LogToFile = true,
            AppName = "Runeway test",
            Clock = new Runeway.Engine.Async.ManualClock(),
            // As the game's host sets it up: warnings and errors on the console, everything in log.txt.
            LogSinks = [new ConsoleLogSink { MinimumLevel = LogLevel.Warning, Out = console, Error = console }],
        });
        var named = world.CreateObject("Thing").AddComponent<Named>();
        var log = world.Log;
        int i = 0;
        // The lines are logged before the step and the index rises after it, so the index equals
        // the frame number in the file: 0 at first, 202 in the last of 203 frames.
        void Frame()
        {
            log.Info("trigger entered");
            log.Warning("shield was destroyed");
            log.Info("{0} hit {1} at {2}, {3}", named, named.GameObject, i * 0.5f, Kind.Fancy);
            log.Warning("{0} took {1}", named, i);
            log.Error("lost {0} at {1}", i, new System.Numerics.Vector3(i, 1f, 2f));
            world.Step(1f / 60f);
            i++;
        }
        for (int n = 0; n < 3; n++) Frame();
        FrameAllocations.Measure(200, Frame).AssertNone();
        // Closes log.txt so that it can be read. The using disposes the world again at the end of
        // the test.
        world.Dispose();

        var file = File.ReadAllLines(Path.Combine(folder.Path, "log.txt"));
        Assert.EndsWith(" frame 202 [info] trigger entered", file[^5]);
        Assert.EndsWith(" frame 202 [warning] shield was destroyed", file[^4]);
        Assert.EndsWith(" frame 202 [info] Named(Thing) hit GameObject(Thing) at 101, Fancy", file[^3]);
        Assert.EndsWith(" frame 202 [warning] Named(Thing) took 202", file[^2]);
        Assert.EndsWith(" frame 202 [error] lost 202 at <202, 1, 2>", file[^1]);
        // Two warnings and one error per frame reach the console, over 3 + 200 frames. The two
        // info lines go to the file alone.
        Assert.Equal(3 * 203, console.Lines.Length);
        Assert.Equal(["[warning] shield was destroyed", "[warning] Named(Thing) took 202", "[error] lost 202 at <202, 1, 2>"], console.Lines[^3..]);
    }

    /// <summary>
    /// Unpacks the boxed pair by its runtime types, so that the overload is called with a real
    /// float, int or enum and not with object. A null second value is passed on as a null string.
    /// </summary>
    private static void Write(Log log, string format, object? a, object? b)
    {
        switch (a, b)
        {
            case (float x, double y): log.Info(format, x, y); break;
            case (Kind x, int y): log.Info(format, x, y); break;
            case (float x, int y): log.Info(format, x, y); break;
            case (string x, null): log.Info(format, x, (string?)null); break;
            case (bool x, bool y): log.Info(format, x, y); break;
            case (int x, int y): log.Info(format, x, y); break;
            case (string x, string y): log.Info(format, x, y); break;
            case (int x, null): log.Info(format, x, (string?)null); break;
            case (System.Numerics.Vector3 x, null): log.Info(format, x, (string?)null); break;
            case (System.Numerics.Vector3 x, int y): log.Info(format, x, y); break;
            // Meant for the row with two nulls. Another pair without a case of its own would also
            // land here, be logged as two nulls and fail the comparison.
            default: log.Info(format, (string?)null, (string?)null); break;
        }
    }

    /// <summary>A sink that takes only whole strings.</summary>
    private sealed class StringSink : ILogSink
    {
        public List<string> Lines { get; } = new();
        /// <summary>
        /// Reads Message, so the log has to supply a finished string even when the line came from
        /// typed arguments.
        /// </summary>
        public void Write(in LogEntry entry) => Lines.Add(entry.Message);
    }
}
