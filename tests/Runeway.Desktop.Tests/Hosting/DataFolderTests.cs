/*
 * Starts the executable headless for three frames on data folders and preference files that it
 * cannot use, then checks its exit code, its messages and what lies on disk. Two outcomes are kept
 * apart: a folder that cannot serve stops the start with exit code 5, while a bad prefs.json is
 * moved out of the way and the run succeeds. Headless does the starting, and Lines splits stderr
 * so that exactly one message can be demanded.
 */
namespace Runeway.Desktop.Tests.Hosting;

/// <summary>What the executable does with data folders and files it cannot use: one line each, never a stack trace.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Both display variables are removed, so a result cannot depend on the desktop the tests run
    /// on. The prefix is passed on to DesktopProcess.Run and is needed only for the folder that
    /// Unprivileged prepares.
    /// </summary>
    private static DesktopProcess.Result Headless(string data, IReadOnlyList<string>? prefix = null) =>
        DesktopProcess.Run(["--headless", "--frames", "3", "--data-dir", data], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        }, prefix: prefix);

    /// <summary>
    /// Empty entries are dropped, or the line break that ends a message would count as a second
    /// line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The first path does not exist and cannot be made, as /proc takes no new folders. The second
    /// does exist, so it gets past creation and must fail on holding files.
    /// </summary>
    [SkippableTheory]
    [InlineData("/proc/runeway-data", "cannot be created")]
    [InlineData("/proc", "cannot hold files")]
    public void A_data_folder_that_cannot_hold_files_is_refused_at_start_in_one_line(string folder, string why)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses /proc");
        var result = Headless(folder);

        Assert.True(result.ExitCode == 5, result.Describe());
        var line = Assert.Single(Lines(result.Stderr));
        Assert.StartsWith($"Runeway cannot keep progress: the data folder {folder} {why} (", line);
        Assert.EndsWith("; choose another folder with --data-dir DIR.", line);
        // A finished headless run reports "Ran N frames", so its absence shows that the refusal
        // came before the frames.
        Assert.DoesNotContain("Ran ", result.Stdout);
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_listed_is_refused_at_start_in_one_line()
    {
        var (folder, prefix, whyNot) = Unprivileged.UnlistableFolder();
        Skip.If(folder is null, whyNot);
        // This folder does not come from TempFolder, so nothing else here removes it; the finally
        // does so even when an assertion fails.
        try
        {
            var result = Headless(folder!, prefix);

            Assert.True(result.ExitCode == 5, result.Describe());
            var line = Assert.Single(Lines(result.Stderr));
            Assert.StartsWith($"Runeway cannot keep progress: the data folder {folder} cannot be listed (", line);
        }
        finally { Directory.Delete(folder!, recursive: true); }
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it, which 0x28
    /// is not. The lone surrogate is written as a JSON escape, so that file is good UTF-8 and fails
    /// only when the string is decoded.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnusablePreferences => new()
    {
        { "a folder", path => Directory.CreateDirectory(path), "it is a folder, not a file" },
        { "bytes that are not UTF-8", path => File.WriteAllBytes(path, [.. "{\"curentLVL\": 2, \"wbcolvp\": \""u8, 0xC3, 0x28, .. "\"}"u8]), "not valid text" },
        { "a lone surrogate", path => File.WriteAllText(path, "{\"curentLVL\": 2, \"wbcolvp\": \"\\ud800\"}"), "not valid text" },
    };

    [Theory]
    [MemberData(nameof(UnusablePreferences))]
    public void Unusable_preferences_are_set_aside_with_one_warning_and_the_next_start_is_clean(string what, Action<string> make, string reason)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, "prefs.json");
        make(prefs);

        var first = Headless(data);
        Assert.True(first.Succeeded, what + ": " + first.Describe());
        var warning = Assert.Single(Lines(first.Stderr));
        Assert.Contains($"Preference file {prefs} was set aside as {prefs}.broken-", warning);
        Assert.Contains(reason, warning);

        // The game saved afresh, so the next start finds a good file and says nothing.
        Assert.True(File.Exists(prefs), what);
        var second = Headless(data);
        Assert.True(second.Succeeded, what + ": " + second.Describe());
        Assert.Empty(second.Stderr);
        // Still one set-aside entry after two starts: the second had nothing to move. The pattern
        // also matches folders, which the first row leaves behind.
        Assert.Single(Directory.GetFileSystemEntries(data, "prefs.json.broken-*"));
    }
}
