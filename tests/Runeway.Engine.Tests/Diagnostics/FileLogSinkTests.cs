/*
 * Checks the log file a run leaves behind: its opening and closing lines, its roll-over into a
 * single older file, and what happens when something other than a plain file stands at its path.
 * Some tests drive a FileLogSink directly and read the file once the sink is disposed. Others go
 * through a world built by OpenWorld, whose memory sink receives the warning that the file cannot
 * be used. Both temporary folders belong to the test instance and are removed in Dispose.
 */
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private const string App = "Runeway 1.2.3+abc";
    private readonly TempFolder _folder = new();
    /// <summary>
    /// A second folder, apart from the data folder, so that a link can point outside it.
    /// </summary>
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    private string LogPath => _folder.File("log.txt");

    private static LogEntry Line(string message, int frame = 1) => new(LogLevel.Info, message, frame);

    [Fact]
    public void Every_run_starts_with_a_line_naming_the_version_and_the_time_and_appends_to_the_last_run()
    {
        for (int run = 1; run <= 2; run++)
        {
            using var sink = new FileLogSink(LogPath, App, _folder.Path);
            Assert.Null(sink.Open());
            sink.Write(Line($"run {run}"));
            // Closed early so that the next write meets a closed sink. The using then disposes it
            // a second time, which must do no harm.
            sink.Dispose();
            sink.Write(Line("after the end"));   // dropped: a closed log is not opened again
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(4, lines.Length);
        // Each run adds two lines, its header and its message, so the headers of the two runs are
        // at 0 and 2.
        foreach (int i in new[] { 0, 2 })
        {
            Assert.Matches(@" ==== Runeway 1\.2\.3\+abc: run started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d, process \d+ ====$", lines[i]);
        }
        Assert.EndsWith("frame 1 [info] run 1", lines[1]);
        Assert.EndsWith("frame 1 [info] run 2", lines[3]);
    }

    [Fact]
    public void A_run_ended_in_order_closes_with_one_line_saying_so_and_a_run_that_was_not_has_none()
    {
        // Disposing without WriteRunEnded stands in for a crash. The sink is not opened explicitly
        // either, so the first write has to open the file and add the header.
        using (var crashed = new FileLogSink(LogPath, App, _folder.Path)) crashed.Write(Line("then the process died"));
        using (var ended = new FileLogSink(LogPath, App, _folder.Path))
        {
            ended.Write(Line("playing"));
            ended.WriteRunEnded("exit code 0");
            // Repeated on purpose: the second call must add nothing, which leaves two lines from
            // the first run and three from this one.
            ended.WriteRunEnded("exit code 0");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(5, lines.Length);
        Assert.DoesNotContain("run ended", lines[1]);
        Assert.Contains(": run started ", lines[2]);
        Assert.Matches(@" ==== Runeway 1\.2\.3\+abc: run ended \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d, process \d+, exit code 0 ====$", lines[4]);
    }

    [Fact]
    public void A_full_log_becomes_the_old_log_and_a_new_one_starts_so_two_files_at_most_stay()
    {
        const int max = 4096;
        using (var sink = new FileLogSink(LogPath, App, _folder.Path, maxBytes: max))
        {
            // Each message is 50 characters, so 500 of them come to over 25,000 and the 4096-byte
            // limit is passed several times. Older files must be replaced, not numbered onwards.
            for (int i = 0; i < 500; i++) sink.Write(Line($"line {i:D4} " + new string('x', 40)));
        }

        Assert.Equal(["log.txt", "log.txt.1"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
        // The 200 bytes of slack leave room for a line that carries a file past the limit.
        foreach (var file in new[] { LogPath, LogPath + ".1" }) Assert.InRange(new FileInfo(file).Length, 1, max + 200);
        var current = File.ReadAllLines(LogPath);
        Assert.Contains("log continued (the earlier lines are in log.txt.1)", current[0]);
        Assert.EndsWith("line 0499 " + new string('x', 40), current[^1]);
        Assert.Contains("line 0498", File.ReadAllText(LogPath + ".1") + current[^2]);
    }

    [Fact]
    public void A_log_left_full_by_an_earlier_run_is_rolled_over_before_the_run_starts()
    {
        File.WriteAllText(LogPath, new string('o', 5000) + "\n");
        // This older file has to give way: the assertion below expects the 5000 characters in its
        // place.
        File.WriteAllText(LogPath + ".1", "the oldest run");

        using (var sink = new FileLogSink(LogPath, App, _folder.Path, maxBytes: 4096)) sink.Write(Line("new run"));

        Assert.StartsWith(new string('o', 5000), File.ReadAllText(LogPath + ".1"));
        var lines = File.ReadAllLines(LogPath);
        Assert.Contains("run started", lines[0]);
        Assert.EndsWith("new run", lines[1]);
    }

    [Fact]
    public void A_full_log_that_cannot_be_moved_aside_is_started_afresh_so_it_stays_bounded()
    {
        File.WriteAllText(LogPath, new string('o', 5000) + "\n");
        // A directory under the old log's name blocks the move, so the sink must drop the full log
        // to keep the size bounded.
        Directory.CreateDirectory(LogPath + ".1");

        using (var sink = new FileLogSink(LogPath, App, _folder.Path, maxBytes: 4096)) sink.Write(Line("new run"));

        var lines = File.ReadAllLines(LogPath);
        // Were the old 5000-character line kept, there would be a fourth line.
        Assert.Equal(3, lines.Length);
        Assert.Contains("the previous log could not be kept as", lines[1]);
    }

    [Fact]
    public void A_log_that_links_outside_the_data_folder_is_not_written_and_the_world_says_so_once()
    {
        string outsideFile = _outside.File("system.log");
        File.WriteAllText(outsideFile, "not the game's\n");
        File.CreateSymbolicLink(LogPath, outsideFile);

        var sink = new MemoryLogSink();
        using (var world = OpenWorld(sink))
        {
            world.Log.Info("one");
            world.Log.Info("two");
        }

        Assert.Equal("not the game's\n", File.ReadAllText(outsideFile));
        // Two messages were logged but one warning is expected, so the refusal must not be
        // repeated with each line.
        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains(LogPath, warning);
        Assert.Contains(outsideFile, warning);
        Assert.Contains("outside the data folder", warning);
    }

    [Fact]
    public void A_folder_in_place_of_the_log_is_said_once_and_the_world_goes_on()
    {
        Directory.CreateDirectory(LogPath);

        var sink = new MemoryLogSink();
        using (var world = OpenWorld(sink))
        {
            // Frames are stepped before the message to show that an unusable log file does not
            // stop the world.
            world.RunFrames(3);
            world.Log.Info("one");
        }

        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains($"The log file {LogPath} cannot be written", warning);
        Assert.Contains("one", sink.Messages(LogLevel.Info));
    }

    [SkippableFact]
    public void A_named_pipe_in_place_of_the_log_is_not_opened_and_the_world_says_so_once()
    {
        Skip.If(NamedPipes.WhyNot is not null, NamedPipes.WhyNot);
        NamedPipes.Make(LogPath);

        var sink = new MemoryLogSink();
        // Opening a FIFO for writing can block until a reader appears, so the body goes through
        // RunWithin in order not to hang the whole test run.
        NamedPipes.RunWithin(10, "a world logging to a named pipe", () =>
        {
            using var world = OpenWorld(sink);
            world.RunFrames(3);
            world.Log.Info("one");
        }, LogPath);

        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains($"The log file {LogPath} is a named pipe (FIFO), not a regular file", warning);
        Assert.Contains("one", sink.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_link_to_a_log_inside_the_data_folder_is_followed()
    {
        Directory.CreateDirectory(_folder.File("logs"));
        // The folder exists but game.log does not, so the sink has to create the file through a
        // dangling link.
        File.CreateSymbolicLink(LogPath, _folder.File("logs/game.log"));

        using (var sink = new FileLogSink(LogPath, App, _folder.Path)) sink.Write(Line("kept"));

        Assert.EndsWith("kept", File.ReadAllLines(_folder.File("logs/game.log"))[^1]);
    }

    /// <summary>
    /// Logs to the file and to the given memory sink at once, so a message about the file failing
    /// can still be read from the sink.
    /// </summary>
    private World OpenWorld(MemoryLogSink sink) => new(new WorldOptions
    {
        DataFolder = _folder.Path,
        Clock = new ManualClock(),
        LogToFile = true,
        AppName = App,
        LogSinks = [sink],
    });

    [Theory]
    [InlineData(12)]
    [InlineData(3000)] // longer than the line buffer the sink starts with
    public void A_line_handed_over_as_text_reads_as_one_handed_over_as_a_string(int length)
    {
        string message = new('x', length);
        using (var sink = new FileLogSink(LogPath, App, _folder.Path))
        {
            Assert.Null(sink.Open());
            sink.Write(Line(message, frame: 7));
            // Goes in as a span with its level and frame, not as a LogEntry, and must give the
            // same layout.
            sink.Write(LogLevel.Warning, message.AsSpan(), 8);
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith($" frame 7 [info] {message}", lines[1]);
        Assert.EndsWith($" frame 8 [warning] {message}", lines[2]);
        // The same offset of " frame" means that both ways of writing put a prefix of equal width
        // before it.
        Assert.Equal(lines[1].IndexOf(" frame", StringComparison.Ordinal), lines[2].IndexOf(" frame", StringComparison.Ordinal));
    }
}
