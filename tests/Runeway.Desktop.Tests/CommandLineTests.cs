/*
 * Checks the command line at two levels. Most tests call CommandLine.Parse directly, which returns
 * either options or an error message, with the other one null. The rest start the built
 * executable, to see that help, bad options and unknown magic names reach the console with the
 * right exit code.
 */
using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsMeanAWindowWithVsyncThatRunsUntilClosed()
    {
        var (o, error) = CommandLine.Parse([]);
        Assert.Null(error);
        // The comparison is by value against a fresh HostOptions, so its defaults are what a run
        // without arguments gets.
        Assert.Equal(new HostOptions(), o);
    }

    /// <summary>
    /// Each expected value sets only what its arguments change, so an option that disturbs another
    /// setting fails the comparison. The 360X640 row keeps the capital X accepted as a separator.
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
    /// Some rows hold a single bad value, others options that are valid alone but not together,
    /// such as --magic with --demo. The expected text is only a part of the message, so the rest of
    /// the wording may change.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "720" }, "--size must look like 720x1280")]
    [InlineData(new[] { "--size", "720x-5" }, "--size must look like 720x1280")]
    [InlineData(new[] { "--size", "10x10" }, "each side must be between")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--frames", "many" }, "many")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "3", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--magic", " " }, "--magic needs a magic name")]
    [InlineData(new[] { "--magic", "ember", "--demo" }, "the demo has none")]
    public void BadOptionsAreRefusedWithAMessageNamingThem(string[] args, string expected)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ADataFolderThatIsAFileIsRefused()
    {
        string file = DesktopProcess.TempFile("progress.txt");
        File.WriteAllText(file, "not a folder");
        var (o, error) = CommandLine.Parse(["--data-dir", file]);
        Assert.Null(o);
        // Here the whole message is compared, path included, so any change of wording has to be
        // made in both places.
        Assert.Equal($"--data-dir {file} is a file, not a folder.", error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var result = DesktopProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--lang", "--size", "--fullscreen", "--no-vsync", "--frames", "--screenshot", "--headless", "--demo", "--magic" })
        {
            Assert.Contains(option, result.Stdout);
        }
    }

    [Fact]
    public void AMagicNotInTheContentStopsAHeadlessRunNamingTheKnownOnes()
    {
        // The file name "x" serves only to obtain a folder to pass as the data folder. Two frames
        // are enough, since the run should fail on the unknown name.
        var result = DesktopProcess.Run(["--headless", "--frames", "2", "--magic", "nope", "--data-dir", Path.GetDirectoryName(DesktopProcess.TempFile("x"))!]);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("No magic named \"nope\"", result.Stderr + result.Stdout);
        // The message must also offer the names that do exist, and "default" is expected among
        // them. Both streams are searched, so either may carry it.
        Assert.Contains("default", result.Stderr + result.Stdout);
    }

    [Fact]
    public void ABadOptionExitsWithAnErrorAndOpensNothing()
    {
        // With DISPLAY removed, the complaint must still be about the size, so the arguments have
        // to be judged before a missing display can end the run.
        var result = DesktopProcess.Run(["--size", "huge"], env => env.Remove("DISPLAY"));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("--size must look like 720x1280", result.Stderr + result.Stdout);
    }
}
