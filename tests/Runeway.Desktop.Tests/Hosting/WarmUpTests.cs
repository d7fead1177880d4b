/*
 * Checks that the warm-up, which tours the game in a throwaway world and folder, leaves the
 * player's world, data folder and log as they were, whether it finishes or is stopped early. It
 * also checks the clean-up of folders from earlier starts, which goes by the process id in their
 * names.
 */
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Tests.Hosting;

public class WarmUpTests
{
    /// <param name="stopped">The process ends while the tour is still going (the window closed early).</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheThrowawayWorldStaysOutOfThePlayersWorldAndFolderAndLeavesNothingBehind(bool stopped)
    {
        using var t = new WorldTest();
        using var data = new TempFolder();
        const string prefs = "{\"curentLVL\": 4, \"EduComp\": 1}";
        File.WriteAllText(data.File("prefs.json"), prefs);
        // Counted before the warm-up and compared at the end, so an Info line that leaks into the
        // player's log fails the test.
        int lines = t.Log.Messages(Engine.Diagnostics.LogLevel.Info).Count();

        var warmUp = WarmUp.Start(new HostOptions { DataDir = data.Path, Language = "ru" });
        Assert.NotNull(warmUp);
        // Both paths must pass the clean-up checks below, but only a joined warm-up is expected to
        // have finished its tour.
        if (stopped) warmUp.Stop();
        else
        {
            warmUp.Join();
            Assert.True(warmUp.Warmed, "the warm-up did not get through its first frames");
            // Every screen's first show, every spell kind and the next level's build: it played the whole tour.
            Assert.True(warmUp.Toured, "the warm-up's tour of the screens did not get to its end");
        }

        Assert.False(Directory.Exists(warmUp.Folder), $"{warmUp.Folder} is left behind");
        // The wildcard also catches leftovers beside the folder whose names begin with its name.
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(warmUp.Folder)!, Path.GetFileName(warmUp.Folder) + "*"));
        Assert.Equal([data.File("prefs.json")], Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories));
        Assert.Equal(prefs, File.ReadAllText(data.File("prefs.json")));
        // The warm-up makes a world of its own, which must not stay behind as the current one.
        Assert.Same(t.World, World.Current);
        Assert.Equal(lines, t.Log.Messages(Engine.Diagnostics.LogLevel.Info).Count());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AFolderLeftByAKilledStartIsRemovedAndALiveOnesIsKept(bool live, bool kept)
    {
        using var temp = new TempFolder();
        // No process has an id beyond the kernel's largest (4194304).
        int pid = live ? Environment.ProcessId : 99_999_999;
        // The id between the prefix and the dash decides the outcome: this test's own process is
        // running, so its folder stays, while the impossible id marks a folder as stale.
        string dir = Path.Combine(temp.Path, $"{WarmUp.FolderPrefix}{pid}-{Guid.NewGuid():N}");
        // A subfolder and a file are put inside, so the removal has to be recursive.
        Directory.CreateDirectory(Path.Combine(dir, "itemData"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        string other = Path.Combine(temp.Path, WarmUp.FolderPrefix + "not-a-process");
        Directory.CreateDirectory(other);

        WarmUp.RemoveStaleFolders(temp.Path);

        Assert.Equal(kept, Directory.Exists(dir));
        Assert.True(Directory.Exists(other), "a folder without a process id in its name is not the warm-up's");
    }

    /// <summary>
    /// Start returns null for the demo, so a caller must check before it joins or stops the result.
    /// </summary>
    [Fact]
    public void TheDemoNeedsNone() => Assert.Null(WarmUp.Start(new HostOptions { Demo = true }));
}
