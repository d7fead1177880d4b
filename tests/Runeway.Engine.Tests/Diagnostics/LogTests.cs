using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Tests.Diagnostics;

public sealed class LogTests
{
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
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            log.Warning(format, args);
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
        Assert.Equal(2, lines.Length);
        Assert.Contains(" ==== Runeway 9.8.7+abc: run started ", lines[0]);
        Assert.EndsWith(" frame 2 [warning] keys 3", lines[1]);
        File.Delete(path);
    }
}
