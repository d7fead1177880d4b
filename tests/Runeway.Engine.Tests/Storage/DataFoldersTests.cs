/*
 * Covers DataFolders.WhyUnusable, which returns null for a folder that can hold files and a
 * one-line reason otherwise.
 */
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

public sealed class DataFoldersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_folder_that_can_hold_files_passes_is_created_when_missing_and_keeps_no_trace_of_the_check()
    {
        Assert.Null(DataFolders.WhyUnusable(_folder.Path));
        string missing = _folder.File("new/deeper");
        Assert.Null(DataFolders.WhyUnusable(missing));
        Assert.True(Directory.Exists(missing));
        // The check tries the folder by writing a test file, so both listings must show nothing
        // but the folders asked for.
        Assert.Equal(["new"], Directory.EnumerateFileSystemEntries(_folder.Path).Select(Path.GetFileName));
        Assert.Equal(["deeper"], Directory.EnumerateFileSystemEntries(_folder.File("new")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first folder is missing and has to be created, which /proc refuses. The other two exist,
    /// so the check gets as far as the test file and fails there.
    /// </summary>
    [SkippableTheory]
    [InlineData("/proc/runeway-data", "cannot be created (")]
    [InlineData("/proc", "cannot hold files (writing a test file failed: ")]
    [InlineData("/sys/kernel", "cannot hold files (writing a test file failed: ")]
    public void Folders_that_cannot_keep_progress_are_named_in_one_line(string folder, string expected)
    {
        // The first row's folder is missing on purpose and cannot prove that /proc is there, so
        // /proc rows look for /proc/self.
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists(folder.StartsWith("/proc") ? "/proc/self" : folder), "needs Linux with /proc and /sys");
        string? why = DataFolders.WhyUnusable(folder);
        Assert.NotNull(why);
        Assert.StartsWith(expected, why);
        Assert.DoesNotContain('\n', why);
        // The system's message stands in parentheses and must lose its own full stop first.
        Assert.False(why.EndsWith(".)"), why);
    }

    [Fact]
    public void A_file_in_place_of_the_folder_is_named()
    {
        string file = _folder.File("progress.txt");
        File.WriteAllText(file, "x");
        Assert.Equal("is a file, not a folder", DataFolders.WhyUnusable(file));
    }
}
