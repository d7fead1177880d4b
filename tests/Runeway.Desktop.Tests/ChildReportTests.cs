/*
 * Checks the text that describes a finished game run, using hand-made Result values, so no game is
 * started. The cases cover the naming of exit codes and the tails of stdout, stderr and log.txt.
 */
namespace Runeway.Desktop.Tests;

/// <summary>What a test says about a game run that went wrong.</summary>
public class ChildReportTests
{
    /// <summary>
    /// A process killed by a signal is reported as 128 plus the signal number: 139 - 128 = 11,
    /// SIGSEGV. Plain 128 leaves signal 0, which is none, so it must not count as a crash.
    /// </summary>
    [SkippableTheory]
    [InlineData(139, "exit 139 (SIGSEGV)", true)]
    [InlineData(134, "exit 134 (SIGABRT)", true)]
    [InlineData(137, "exit 137 (SIGKILL)", true)]
    [InlineData(135, "exit 135 (SIGBUS)", true)]
    [InlineData(3, "exit 3", false)]
    [InlineData(128, "exit 128", false)]
    public void ASignalIsNamed(int exitCode, string described, bool crashed)
    {
        Skip.If(!OperatingSystem.IsLinux(), "signal numbers are Linux's");
        Assert.Equal(described, ExitCodes.Describe(exitCode));
        Assert.Equal(crashed, new DesktopProcess.Result(exitCode, "", "", null).Crashed);
    }

    [Fact]
    public void TheReportEndsWithTheLastLinesOfEveryOutputAndOfTheLog()
    {
        using var folder = new TempFolder();
        string data = folder.Path;
        File.WriteAllLines(Path.Combine(data, "log.txt"), Enumerable.Range(1, 40).Select(i => $"log line {i}"));
        var result = new DesktopProcess.Result(139, "drawn frame 1\ndrawn frame 2\n", "", data);

        string report = result.Describe();

        Assert.StartsWith("exit 139 (SIGSEGV)", report);
        Assert.Contains("stderr: (empty)", report);
        Assert.Contains("drawn frame 2", report);
        Assert.Contains($"last {OutputTail.Lines} of 40 lines", report);
        Assert.Contains($"log line {40 - OutputTail.Lines + 1}\n", report);
        Assert.DoesNotContain($"log line {40 - OutputTail.Lines}\n", report);
        Assert.EndsWith("log line 40", report);
    }

    [Fact]
    public void ARunWithoutALogSaysSo()
    {
        using var folder = new TempFolder();
        string data = folder.Path;
        string report = new DesktopProcess.Result(1, "", "Runeway stopped: no content", data).Describe();
        Assert.Contains("Runeway stopped: no content", report);
        Assert.Contains("log.txt: none was written", report);
    }
}
