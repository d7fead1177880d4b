/*
 * Pins down which arguments CommandLine.Parse takes and how it refuses the rest. Parse returns a
 * pair: options with a null error, or null options with a message, and the tests check both
 * halves. Most call it in-process; the last few start the executable to see how a refusal reaches
 * the exit code and stderr. Parse also looks at the file system for --screenshot and --data-dir,
 * so those tests work in a TempFolder and check that looking changes nothing.
 */
using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsMeanAWindowWithVsyncThatRunsUntilClosed()
    {
        // The expected value is a separate instance, so this comparison and the one in
        // OptionsAreRead rely on HostOptions being equal by value.
        var (o, error) = CommandLine.Parse([]);
        Assert.Null(error);
        Assert.Equal(new HostOptions(), o);
    }

    /// <summary>
    /// Each row sets only what differs from the defaults and the whole object is compared, so an
    /// option that also changes something else fails its row. Among the forms covered are a capital
    /// X in the size, a value joined with "=", and both ends of the volume range. VolumeGiven must
    /// be set even for 0, which tells a volume the user gave from one left alone.
    /// </summary>
    public static TheoryData<string[], HostOptions> Accepted => new()
    {
        { ["--data-dir", "/tmp/rw"], new HostOptions { DataDir = "/tmp/rw" } },
        { ["--lang", "ru"], new HostOptions { Language = "ru" } },
        { ["--size", "720x1280"], new HostOptions { Size = (720, 1280) } },
        { ["--size", "360X640"], new HostOptions { Size = (360, 640) } },
        { ["--fullscreen", "--no-vsync"], new HostOptions { Fullscreen = true, VSync = false } },
        { ["--frames", "120", "--screenshot", "shot.png"], new HostOptions { Frames = 120, ScreenshotPath = "shot.png" } },
        { ["--headless", "--frames", "5", "--demo"], new HostOptions { Headless = true, Frames = 5, Demo = true } },
        { ["--magic", "ember"], new HostOptions { Magic = "ember" } },
        { ["--mute"], new HostOptions { Mute = true } },
        { ["--volume", "0"], new HostOptions { Volume = 0, VolumeGiven = true } },
        { ["--volume", "35", "--mute"], new HostOptions { Volume = 35, VolumeGiven = true, Mute = true } },
        { ["--volume=100"], new HostOptions { Volume = 100, VolumeGiven = true } },
        { ["--soak", "500"], new HostOptions { Soak = 500 } },
        { ["--soak", "3", "--seed", "7", "--data-dir", "/tmp/rw"], new HostOptions { Soak = 3, Seed = 7, DataDir = "/tmp/rw" } },
        { ["--soak", "1", "--headless"], new HostOptions { Soak = 1, Headless = true } },
        { ["--monkey", "10000", "--seed", "9"], new HostOptions { Monkey = 10000, Seed = 9 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void OptionsAreRead(string[] args, HostOptions expected)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(expected, o);
    }

    /// <summary>
    /// Malformed and out-of-range values get different messages: "720" is no size at all, while
    /// "10x10" is one that is too small. 99999999999 is a whole number but exceeds the int maximum
    /// of 2147483647, so it has a message of its own. An option name standing where text is
    /// expected, as in "--lang --magic", must not be swallowed as the value, yet "-3" and "-1" must
    /// be read as numbers and fail the range. An argument starting with @ is refused as it stands,
    /// not opened as a file of further arguments.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "720" }, "--size must look like 720x1280")]
    [InlineData(new[] { "--size", "720x-5" }, "--size must look like 720x1280")]
    [InlineData(new[] { "--size", "10x10" }, "each side must be between")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--frames", "many" }, "--frames expects a whole number of frames, got \"many\".")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames expects a whole number of frames, got \"1.5\".")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames 99999999999 is more frames than can be counted")]
    [InlineData(new[] { "--frames" }, "'--frames'")]
    [InlineData(new[] { "--size" }, "'--size'")]
    [InlineData(new[] { "--frames", "3", "--screenshot" }, "'--screenshot'")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "3", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--magic", " " }, "--magic needs a magic name")]
    [InlineData(new[] { "--magic", "ember", "--demo" }, "the demo has none")]
    [InlineData(new[] { "--lang", "--magic" }, "--lang needs CODE after it, not the option --magic.")]
    [InlineData(new[] { "--data-dir", "--headless", "--frames", "3" }, "--data-dir needs DIR after it, not the option --headless.")]
    [InlineData(new[] { "--lang=--demo" }, "--lang needs CODE after it, not the option --demo.")]
    [InlineData(new[] { "--magic", "-h" }, "--magic needs NAME after it, not the option -h.")]
    [InlineData(new[] { "--screenshot", "--fullscreen" }, "--screenshot needs FILE after it, not the option --fullscreen.")]
    [InlineData(new[] { "--soak", "0" }, "--soak must be at least 1 level (got 0).")]
    [InlineData(new[] { "--soak", "lots" }, "--soak expects a whole number (levels), got \"lots\".")]
    [InlineData(new[] { "--monkey", "-3" }, "--monkey must be at least 1 frame (got -3).")]
    [InlineData(new[] { "--soak", "5", "--monkey", "100" }, "give one of them")]
    [InlineData(new[] { "--soak", "5", "--frames", "100" }, "--soak and --monkey run headless on their own")]
    [InlineData(new[] { "--monkey", "5", "--autoplay" }, "--soak and --monkey run headless on their own")]
    [InlineData(new[] { "--seed", "4" }, "--seed seeds --soak or --monkey")]
    [InlineData(new[] { "@/etc/passwd" }, "'@/etc/passwd'")]
    [InlineData(new[] { "--volume", "101" }, "--volume must be from 0 to 100 per cent (got 101).")]
    [InlineData(new[] { "--volume", "-1" }, "--volume must be from 0 to 100 per cent (got -1).")]
    [InlineData(new[] { "--volume", "loud" }, "--volume expects a whole number of per cent from 0 to 100, got \"loud\".")]
    [InlineData(new[] { "--volume", "50%" }, "--volume expects a whole number of per cent from 0 to 100, got \"50%\".")]
    [InlineData(new[] { "--volume", "--mute" }, "--volume expects a whole number of per cent from 0 to 100, got \"--mute\".")]
    [InlineData(new[] { "--volume" }, "'--volume'")]
    [InlineData(new[] { "--magic", "nope" }, "No magic named \"nope\" for --magic; known: dawn, default, ember, frost, storm, verdant, void.")]
    public void BadOptionsAreRefusedWithAMessageNamingThem(string[] args, string expected)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        // The rows hold only a telling piece of the message, so the wording around it may change
        // without breaking them.
        Assert.Contains(expected, error);
        Assert.DoesNotContain("System.", error); // said in words, not as a .NET type
    }

    /// <summary>
    /// Relative names are placed in a fresh folder by the test, and rooted ones are used as they
    /// are. The name "." stands for the fresh folder itself.
    /// </summary>
    public static TheoryData<string, string> UnwritableScreenshots => new()
    {
        // where (inside a fresh folder), what the message says
        { "missing/shot.png", "cannot be written: the folder " },
        { ".", "is a folder; give a file name" },
        { "shot.jpg", "must end in .png" },
        { "/sys/shot.png", "cannot be written (" }, // refused even to root
        { "pipe.png", "is a named pipe (FIFO), not a regular file" }, // opening it to check would block
    };

    [Theory]
    [MemberData(nameof(UnwritableScreenshots))]
    public void AScreenshotThatCannotBeWrittenIsRefusedBeforeTheFramesRunWithTheReason(string where, string reason)
    {
        // A plain Theory cannot report a skip, so where there is no /sys, or no pipe can be made,
        // the case returns early and counts as passed.
        if (where.StartsWith("/sys/", StringComparison.Ordinal) && !OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // The message is expected to start with exactly this path, so it is made absolute and rid
        // of its "." before it is passed.
        string path = Path.IsPathRooted(where) ? where : Path.GetFullPath(folder.File(where));
        if (where == "pipe.png")
        {
            if (NamedPipes.WhyNot is not null) return;
            NamedPipes.Make(path);
        }
        (HostOptions? o, string? error) = (null, null);
        // Opening a pipe blocks until someone opens its other end, so the parse runs under a limit
        // of 10 seconds. The results are assigned from inside the lambda, and both start as null:
        // a null o alone would not show that Parse ran, but the check of error's text does.
        NamedPipes.RunWithin(10, "checking the screenshot path", () => (o, error) = CommandLine.Parse(["--frames", "600", "--screenshot", path]), path);
        Assert.Null(o);
        Assert.StartsWith($"--screenshot {path} ", error);
        Assert.Contains(reason, error);
        // Only the "missing/shot.png" row can fail here, if the check created the parent folder to
        // try the path out.
        Assert.False(Directory.Exists(folder.File("missing")), "checking made the missing folder");
    }

    [Fact]
    public void AWritableScreenshotPathIsAcceptedAndTheCheckLeavesNoTrace()
    {
        using var folder = new TempFolder();
        string fresh = folder.File("shot.png"), kept = folder.File("old.png");
        File.WriteAllText(kept, "an earlier picture");
        // One path does not exist yet and the other holds a file. Trying a path by creating it
        // would leave the first behind, and opening it for a fresh write would empty the second;
        // the two assertions after the loop catch one each.
        foreach (var path in new[] { fresh, kept })
        {
            var (o, error) = CommandLine.Parse(["--frames", "5", "--screenshot", path]);
            Assert.Null(error);
            Assert.Equal(path, o!.ScreenshotPath);
        }
        Assert.False(File.Exists(fresh));
        Assert.Equal("an earlier picture", File.ReadAllText(kept));
    }

    [Fact]
    public void ADataFolderThatIsAFileIsRefused()
    {
        using var folder = new TempFolder();
        string file = folder.File("progress.txt");
        File.WriteAllText(file, "not a folder");
        var (o, error) = CommandLine.Parse(["--data-dir", file]);
        Assert.Null(o);
        // Compared whole, unlike the other messages, so any change to its wording must be made
        // here too.
        Assert.Equal($"--data-dir {file} is a file, not a folder.", error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var result = DesktopProcess.Run(["--help"]);
        Assert.True(result.Succeeded, result.Describe());
        // This list is kept by hand: a new option is checked only once it has been added here.
        foreach (var option in new[] { "--data-dir", "--lang", "--size", "--fullscreen", "--no-vsync", "--frames", "--screenshot", "--headless", "--demo", "--magic", "--mute", "--volume", "--soak", "--monkey", "--seed" })
        {
            Assert.Contains(option, result.Stdout);
        }
    }

    /// <summary>
    /// The same unknown name is refused by Parse in BadOptionsAreRefusedWithAMessageNamingThem;
    /// here the whole program must turn it into the usage exit code.
    /// </summary>
    [Fact]
    public void AMagicNotInTheContentStopsAHeadlessRunNamingTheKnownOnes()
    {
        using var data = new TempFolder();
        var result = DesktopProcess.Run(["--headless", "--frames", "2", "--magic", "nope", "--data-dir", data.Path]);
        // Both must be false: the run has to fail, but by its own decision and not through a
        // crash.
        Assert.False(result.Succeeded || result.Crashed, result.Describe());
        Assert.Equal(CommandLine.UsageError, result.ExitCode); // a mistake in the command, not content that cannot be loaded
        // The two streams are joined because this test does not care which of them carries the
        // message.
        Assert.Contains("No magic named \"nope\"", result.Stderr + result.Stdout);
        Assert.Contains("default", result.Stderr + result.Stdout);
    }

    [Theory]
    [InlineData(new[] { "--size", "huge" }, "--size must look like 720x1280")]
    [InlineData(new[] { "--frames", "abc" }, "--frames expects a whole number of frames, got \"abc\".")]
    [InlineData(new[] { "--frames", "600", "--screenshot", "/no-such-folder/shot.png" }, "the folder /no-such-folder does not exist")]
    [InlineData(new[] { "@/etc/passwd" }, "'@/etc/passwd'")]
    [InlineData(new[] { "--lang", "--magic", "ember" }, "--lang needs CODE after it, not the option --magic.")]
    public void ABadOptionExitsWithAnErrorAndOpensNothing(string[] args, string expected)
    {
        // With DISPLAY gone a case behaves the same on a desktop and on a build machine. The
        // expected text must still come first, which shows that the arguments are judged before a
        // display is looked for.
        var result = DesktopProcess.Run(args, env => env.Remove("DISPLAY"));
        Assert.False(result.Succeeded || result.Crashed, result.Describe());
        Assert.Contains(expected, result.Stderr + result.Stdout);
        Assert.DoesNotContain("Unhandled exception", result.Stderr);
        // The mistake is the first line, and the help is only pointed to: printed whole it would bury that line.
        Assert.Equal(CommandLine.UsageError, result.ExitCode);
        // Split leaves the text before the first line break at index 0, even when stderr is empty,
        // so a silent failure ends in the assertion below and not in an index error.
        string first = result.Stderr.Split('\n')[0];
        Assert.StartsWith("Runeway: ", first);
        Assert.Contains(expected, first);
        Assert.DoesNotContain("Usage:", result.Stderr + result.Stdout);
        Assert.Contains("--help", result.Stderr);
        // Not a line for every line of a file.
        Assert.True(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 3, result.Stderr);
    }
}
