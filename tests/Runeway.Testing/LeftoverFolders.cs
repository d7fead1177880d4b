using Runeway.Engine.Core;

namespace Runeway.Testing;

/// <summary>
/// Checks that the tests of this run left no folder behind: every test world's data folder and
/// every <see cref="TempFolder"/> carries this run's prefix (<see cref="WorldOptions.TestFolderPrefix"/>),
/// so one still there once the other tests are done belongs to a world or folder nobody disposed.
/// A test project runs the check last by deriving a class from this one in a collection with
/// parallelization turned off: xunit runs those collections after all the parallel ones.
/// </summary>
public abstract class LeftoverFolders
{
    /// <summary>This run's folders that still exist.</summary>
    public static IReadOnlyList<string> OfThisRun()
    {
        string prefix = WorldOptions.TestFolderPrefix;
        string parent = Path.GetDirectoryName(prefix)!;
        if (!Directory.Exists(parent)) return [];
        return Directory.GetDirectories(parent, Path.GetFileName(prefix) + "*");
    }

    [Fact]
    public void No_test_left_a_folder_behind()
    {
        var left = OfThisRun();
        Assert.True(left.Count == 0,
            $"{left.Count} folder(s) of this run were not deleted (a test world or TempFolder was not disposed), e.g. " +
            string.Join(", ", left.Take(3).Select(f => $"{f} ({Describe(f)})")));
    }

    /// <summary>A few of the files inside, which usually tell what made the folder.</summary>
    private static string Describe(string folder)
    {
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Take(3).Select(f => Path.GetRelativePath(folder, f)).ToList();
        return files.Count == 0 ? "empty" : string.Join(", ", files);
    }
}
