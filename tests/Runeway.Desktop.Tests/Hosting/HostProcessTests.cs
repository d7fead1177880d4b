namespace Runeway.Desktop.Tests.Hosting;

public class HostProcessTests
{
    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndFails()
    {
        var result = DesktopProcess.Run(["--demo", "--frames", "5"], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        // Not the native crash this check is there to avoid.
        Assert.False(result.Succeeded || result.Crashed, result.Describe());
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display found", lines[0]);
    }

    [Fact]
    public void ADisplayThatNoServerAnswersIsReportedInsteadOfCrashing()
    {
        // A DISPLAY left over from an ended session: the window library would crash on it. Its TCP
        // port (6000 + 20916) lies below the ephemeral ones, which other programs listen on now and then.
        var result = DesktopProcess.Run(["--demo", "--frames", "5"], env =>
        {
            env["DISPLAY"] = ":20916";
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.False(result.Succeeded || result.Crashed, result.Describe());
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("the display \":20916\" (DISPLAY) cannot be opened", lines[0]);
    }

    [Fact]
    public void HeadlessRunsTheFramesWithNoDisplayAndKeepsPreferencesInTheDataFolder()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        for (int run = 1; run <= 2; run++)
        {
            var result = DesktopProcess.Run(["--headless", "--frames", "30", "--demo", "--data-dir", data], env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            });
            Assert.True(result.Succeeded, result.Describe());
            Assert.Contains("Ran 30 frames of the demo headless", result.Stdout);
        }
        // The demo counts its starts in the preference store: the second run read what the first flushed.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("\"demo.launches\"", prefs);
        Assert.Contains("2", prefs);
        // Each run marks its start in the log with the game's version.
        var starts = File.ReadAllLines(Path.Combine(data, "log.txt")).Where(l => l.Contains(": run started ")).ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(starts, l => Assert.Matches(@" ==== Runeway \d+\.\d+\.\d+\S*: run started ", l));
        // And each one that ended in order says so in its last line, so a crash is told by its absence.
        var lines = File.ReadAllLines(Path.Combine(data, "log.txt"));
        var ends = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains(": run ended ")).ToList();
        Assert.Equal(2, ends.Count);
        Assert.All(ends, x => Assert.EndsWith(", exit code 0 ====", x.l));
        Assert.Equal(lines.Length - 1, ends[1].i);
        Assert.Contains(": run started ", lines[ends[0].i + 1]);
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void AHeadlessRunEndedByASignalSavesAndClosesItsLogInOrder(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill on Linux");
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        using var running = DesktopProcess.Start(["--headless", "--frames", "1000000000", "--demo", "--data-dir", data]);
        running.WaitFor(": run started ");
        Thread.Sleep(300); // into the frames

        running.Send(signal);
        var result = running.WaitForExit(30);

        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains($"(stopped by SIG{signal})", result.Stdout);
        var last = File.ReadAllLines(Path.Combine(data, "log.txt"))[^1];
        Assert.Contains(": run ended ", last);
        Assert.EndsWith($", stopped by SIG{signal}, exit code 0 ====", last);
        // The final save of a run that ends in order: the demo counts its start.
        Assert.Contains("\"demo.launches\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void WithoutDemoTheGameIsInstalled()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        var result = DesktopProcess.Run(["--headless", "--frames", "10", "--data-dir", data]);
        Assert.True(result.Succeeded, result.Describe());
        Assert.Contains("Ran 10 frames of the game headless", result.Stdout);
    }

    [Fact]
    public void TheConsoleGetsTheGamesWarningsAndErrorsAndTheLogFileEverything()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // A broken preference file: set aside with a warning, which the console must show.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ not json");
        var result = DesktopProcess.Run(["--headless", "--frames", "10", "--data-dir", data]);
        Assert.True(result.Succeeded, result.Describe());
        var console = (result.Stdout + result.Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(console, l => l.StartsWith("[info]", StringComparison.Ordinal));
        Assert.Contains(console, l => l.StartsWith("[warning]", StringComparison.Ordinal) && l.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Contains("Ran 10 frames of the game headless", result.Stdout);
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.Contains(log, l => l.Contains("[info] ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("[warning] ", StringComparison.Ordinal) && l.Contains("prefs.json", StringComparison.Ordinal));
    }
}
