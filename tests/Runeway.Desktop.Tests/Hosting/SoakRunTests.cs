using Runeway.Desktop.Hosting;
using Runeway.Testing;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>--soak: the bot's levels back to back in the executable, a line for each, a summary, and the verdict in the exit code.</summary>
public sealed class SoakRunTests
{
    [Fact]
    public void A_short_soak_prints_each_level_and_a_summary_and_passes_leaving_no_folder()
    {
        var result = DesktopProcess.Run(["--soak", "2", "--seed", "3"], env => env.Remove("DISPLAY"), timeoutSeconds: 180);

        Assert.True(result.Succeeded, result.Describe());
        Assert.Contains("Soak of 2 levels, seed 3", result.Stdout);
        Assert.Contains("level 1 (level_01): won", result.Stdout);
        Assert.Contains("level 2 (level_02): won", result.Stdout);
        Assert.Contains("2 levels in", result.Stdout);
        Assert.Contains("0 exceptions, 0 errors logged", result.Stdout);
        Assert.Contains("Soak passed.", result.Stdout);
        // Played in a throwaway folder: the player's progress is never touched, and nothing is left.
        var named = System.Text.RegularExpressions.Regex.Match(result.Stdout, @"data folder (\S+) \(removed afterwards\)");
        Assert.True(named.Success, result.Stdout);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "runeway-soak"), named.Groups[1].Value);
        Assert.False(Directory.Exists(named.Groups[1].Value), $"{named.Groups[1].Value} was left behind");
    }

    [Fact]
    public void A_soak_in_a_data_folder_keeps_it_with_the_log_of_the_run()
    {
        using var data = new TempFolder();
        var result = DesktopProcess.Run(["--soak", "1", "--data-dir", data.Path], env => env.Remove("DISPLAY"), timeoutSeconds: 180);

        Assert.True(result.Succeeded, result.Describe());
        string log = File.ReadAllText(Path.Combine(data.Path, "log.txt"));
        Assert.Contains("run ended", log);
        Assert.Contains("exit code 0", log);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")));
    }
}
