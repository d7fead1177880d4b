/*
 * Starts the desktop executable as a child process with --check-level or --autoplay and judges it
 * by its exit code, its output and what it leaves on disk; the refused combinations alone are
 * parsed in-process. Levels made for a test are written to the _levels folder; xUnit builds a new
 * instance of the class for each test case, so no case sees another's files, and Dispose clears up
 * after it. Where leftovers matter, TMPDIR is pointed into that folder, so that what is found
 * there comes from the child. The exit codes told apart are 0 for a level won, 6 for one lost and
 * 4 for one that cannot be loaded.
 */
namespace Runeway.Desktop.Tests.Hosting;

/// <summary>--check-level and --autoplay as a user runs them: the executable, its output and exit code.</summary>
public sealed class CheckLevelTests : IDisposable
{
    private readonly TempFolder _levels = new();

    public void Dispose() => _levels.Dispose();

    /// <summary>
    /// Reads the levels from the content folder beside the test assembly, so they must be copied
    /// there by the build.
    /// </summary>
    private static string Shipped(string level) => Path.Combine(AppContext.BaseDirectory, "content", "levels", level);

    private string LevelFile(string name, string json)
    {
        string file = _levels.File(name);
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void A_shipped_level_is_won_with_exit_code_0_and_numbered_as_its_folder_numbers_it()
    {
        var result = DesktopProcess.Run(["--check-level", Shipped("level_04.json")]);
        // Assert.True takes a message where Assert.Equal does not, so a failure shows the
        // description of the child's run and not just two numbers.
        Assert.True(result.ExitCode == 0, result.Describe());
        // The shipped order lists it fourth, as the check of the whole folder says.
        Assert.StartsWith("level_04 (level 4): won in ", result.Stdout);
    }

    /// <summary>
    /// The list holds four parts and the damage fields sit on the second to the fourth. The loss is
    /// therefore expected at the last of them, "stop 4 of 4", and the part and settings in brackets
    /// are those of the fourth entry.
    /// </summary>
    [Fact]
    public void A_level_the_bot_loses_names_the_part_and_the_cause_and_exits_with_6()
    {
        // Three damage fields far along their parts, where no shot reaches them: more hits than the player has.
        string file = LevelFile("too_much.json", """
            { "_levelID": 1, "_finishPartSettings": "finish_default", "_trackPartInitializerList": [
              { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_first" },
              { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField", "defaultPosition": false, "superObstaclePosition": [0, -2.5, 10] },
              { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField", "defaultPosition": false, "superObstaclePosition": [0, -2.5, 10] },
              { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField", "defaultPosition": false, "superObstaclePosition": [0, -2.5, 10] } ] }
            """);
        var result = DesktopProcess.Run(["--check-level", file]);
        Assert.True(result.ExitCode == 6, result.Describe());
        // No order beside the file lists it: it has no number.
        Assert.StartsWith("too_much: lost at stop 4 of 4 (OuterTunnel with outer_still)", result.Stdout);
        Assert.Contains("the player died", result.Stdout);
        // What the bot did on the way follows, one line a step.
        Assert.Contains("stop 4: ", result.Stdout);
    }

    /// <summary>
    /// The first text is well-formed JSON that refers to finish settings nobody defines, so the
    /// message must name the setting. The second breaks off in the middle, so there is no setting
    /// to blame and the message must name the file.
    /// </summary>
    [Theory]
    [InlineData("{ \"_levelID\": 1, \"_finishPartSettings\": \"finish_nowhere\" }", "finish_nowhere")]
    [InlineData("{ \"_levelID\": 1,", "broken.json")]
    public void A_level_that_cannot_be_loaded_says_what_is_wrong_and_exits_with_4(string json, string named)
    {
        var result = DesktopProcess.Run(["--check-level", LevelFile("broken.json", json)]);
        Assert.True(result.ExitCode == 4, result.Describe());
        Assert.Contains(named, result.Stderr);
    }

    /// <summary>
    /// A pipe without a writer blocks whoever opens it, and /dev/zero never ends, so a check that
    /// simply read the file would hang on either. Each case must be refused by what the path is, or
    /// by its length, with the same exit code 4 as a broken level.
    /// </summary>
    [SkippableTheory]
    [InlineData("a named pipe", "is a named pipe (FIFO), not a regular file")]
    [InlineData("a link to /dev/zero", "is a character device, not a regular file")]
    [InlineData("a file beyond the limit", "is longer than 1048576 bytes")]
    public void A_level_file_that_is_no_level_is_refused_in_one_line_and_nothing_is_left_in_the_temporary_folder(string what, string problem)
    {
        Skip.If(NamedPipes.WhyNot is not null, NamedPipes.WhyNot);
        string file = _levels.File("odd.json");
        switch (what)
        {
            case "a named pipe": NamedPipes.Make(file); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // 1 << 20 is 1048576 spaces; with the two braces the file has 1048578 bytes, two over
            // the limit. It is still valid JSON, so its length is what gets it refused at this
            // stage.
            default: File.WriteAllText(file, "{" + new string(' ', 1 << 20) + "}"); break;
        }
        string temp = _levels.File("tmp");
        Directory.CreateDirectory(temp);

        var result = DesktopProcess.Run(["--check-level", file], env => env["TMPDIR"] = temp, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 4, result.Describe());
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{file} {problem}", line);
        string check = Path.Combine(temp, "runeway-check");
        // The first half lets a check pass that never made its folder, and keeps the second from
        // throwing on a missing one. The message is built even when the assertion holds, so temp
        // itself must exist, which the CreateDirectory above sees to.
        Assert.True(!Directory.Exists(check) || !Directory.EnumerateFileSystemEntries(check).Any(), $"left behind: {string.Join(", ", Directory.EnumerateFileSystemEntries(temp, "*", SearchOption.AllDirectories).Take(5))}");
    }

    [SkippableFact]
    public void A_check_ended_by_a_signal_takes_its_copy_of_the_content_with_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill on Linux");
        string temp = _levels.File("tmp");
        Directory.CreateDirectory(temp);
        string check = Path.Combine(temp, "runeway-check");
        // The showcase level takes the bot a while: the signal comes while it plays.
        using var running = DesktopProcess.Start(["--check-level", Shipped("level_10.json")], env => env["TMPDIR"] = temp);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits for order.json to appear, the sign that the copy is being staged. A signal sent
        // sooner could find nothing to remove, and the test would prove nothing.
        while (!(Directory.Exists(check) && Directory.EnumerateFiles(check, "order.json", SearchOption.AllDirectories).Any()))
        {
            // Without this a child that ended early would be waited for until the 30 seconds ran
            // out, and the reason for its end would be lost.
            Assert.False(running.HasExited, $"the check ended before its content was staged: {running.DescribeEnd()}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "no content was staged within 30 s");
            Thread.Sleep(10);
        }

        running.Terminate();
        var result = running.WaitForExit(30);

        // SIGTERM is signal 15, so the expected exit code is 128 + 15 = 143. An ordinary exit
        // gives null from SignalOf and fails: the clean-up must not turn the kill into a normal
        // end.
        Assert.True(ExitCodes.SignalOf(result.ExitCode) == "SIGTERM", $"the check was not ended by the signal: {result.Describe()}");
        // Enumerating a missing folder throws, so the runeway-check folder has to remain, with
        // nothing in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(check));
    }

    [Fact]
    public void A_level_named_with_a_line_break_is_told_in_one_line()
    {
        // The C# string puts a real line break into the file name, while the expected output has a
        // backslash and an n in its place. The copy lies in a folder without an order, so no level
        // number follows the name.
        string file = _levels.File("odd\nname.json");
        File.Copy(Shipped("level_04.json"), file);

        var result = DesktopProcess.Run(["--check-level", file]);

        Assert.True(result.ExitCode == 0, result.Describe());
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("odd\\nname: won in ", line);
    }

    /// <summary>
    /// These go to the parser directly, as nothing needs to run. The "." is a folder that exists,
    /// so the refusal there must come from the pairing with --autoplay and not from the path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-level", "/no/such/level.json" }, "no such file or folder")]
    [InlineData(new[] { "--check-level", ".", "--autoplay" }, "cannot be used with")]
    [InlineData(new[] { "--autoplay", "--demo" }, "--autoplay plays the game")]
    public void Bad_combinations_are_refused(string[] args, string expected)
    {
        var (o, error) = Desktop.Hosting.CommandLine.Parse(args);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// 1500 frames for the twenty-five seconds named below means 60 frames a second; a slower bot
    /// or a longer win screen needs a higher count here. Spaces are taken out of prefs.json before
    /// the search, so the layout of the JSON does not matter.
    /// </summary>
    [Fact]
    public void Autoplay_headless_plays_the_first_level_through()
    {
        using var folder = new TempFolder();
        string data = folder.Path;
        var result = DesktopProcess.Run(["--headless", "--autoplay", "--frames", "1500", "--data-dir", data]);
        Assert.True(result.ExitCode == 0, result.Describe());
        // Twenty-five seconds are enough for the first level at a person's pace, its win screen and
        // Next level; the win is stored as the next level to play.
        Assert.Contains("\"curentLVL\":1", File.ReadAllText(Path.Combine(data, "prefs.json")).Replace(" ", ""));
    }
}
