using System.Globalization;
using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>The lines the start-up and memory benches read, and only when asked for: a player's console stays as it was.</summary>
[Collection(DisplayCollection.Name)]
public class BenchMarksTests
{
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWindowSaysWhenItsFirstFrameShowedAndItsPeakMemoryOnlyWhenAsked(bool asked)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var folder = new TempFolder();
        double started = BenchMarks.UnixMilliseconds(DateTime.UtcNow);
        var result = DesktopProcess.Run(["--size", "360x640", "--frames", "3", "--data-dir", folder.File("data")],
            env => env[BenchMarks.Variable] = asked ? "1" : null);
        double ended = BenchMarks.UnixMilliseconds(DateTime.UtcNow);
        Assert.True(result.Succeeded, result.Describe());

        var lines = result.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        string? first = lines.SingleOrDefault(l => l.StartsWith(BenchMarks.FirstFramePrefix, StringComparison.Ordinal));
        string? peak = lines.SingleOrDefault(l => l.StartsWith(BenchMarks.PeakMemoryPrefix, StringComparison.Ordinal));
        if (!asked)
        {
            Assert.Null(first);
            Assert.Null(peak);
            return;
        }
        Assert.NotNull(first);
        double at = double.Parse(first[BenchMarks.FirstFramePrefix.Length..], CultureInfo.InvariantCulture);
        Assert.InRange(at, started, ended);
        Assert.NotNull(peak);
        // A window with the game in it holds tens of megabytes at the least.
        Assert.InRange(long.Parse(peak[BenchMarks.PeakMemoryPrefix.Length..], CultureInfo.InvariantCulture), 20_000, 10_000_000);
    }
}
