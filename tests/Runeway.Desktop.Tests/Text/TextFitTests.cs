/*
 * Runs the desktop program as a separate process with --check-texts and judges it by its exit code
 * and output.
 */
namespace Runeway.Desktop.Tests.Text;

/// <summary>--check-texts: every screen in every language, laid out with the game's own font at both sizes.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TextFitTests
{
    [SkippableFact]
    public void Every_text_of_every_screen_fits_its_box_in_every_language_at_both_sizes()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);

        var result = DesktopProcess.Run(["--check-texts"], timeoutSeconds: 240);

        Assert.True(result.ExitCode == 0, result.Describe());
        // Only the last line of the output has to be the summary, so other lines may come before
        // it.
        Assert.Matches(@"^texts fit: \d+ labels in 5 languages at 2 sizes", result.Stdout.Trim().Split('\n')[^1]);
    }

    /// <summary>
    /// Pairing the check with --autoplay must be refused with exit code 1 and a message on the
    /// error stream.
    /// </summary>
    [Fact]
    public void The_check_runs_on_its_own()
    {
        var result = DesktopProcess.Run(["--check-texts", "--autoplay"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--check-texts runs on its own", result.Stderr, StringComparison.Ordinal);
    }
}
