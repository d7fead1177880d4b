using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Tests.Hosting;

public class WarmUpTests
{
    [Fact]
    public void TheThrowawayWorldStaysOutOfThePlayersWorldAndFolderAndLeavesNothingBehind()
    {
        using var t = new WorldTest();
        using var data = new TempFolder();
        const string prefs = "{\"curentLVL\": 4, \"EduComp\": 1}";
        File.WriteAllText(data.File("prefs.json"), prefs);
        int lines = t.Log.Messages(Engine.Diagnostics.LogLevel.Info).Count();

        var warmUp = WarmUp.Start(new HostOptions { DataDir = data.Path, Language = "ru" });
        Assert.NotNull(warmUp);
        warmUp.Join();
        Assert.True(warmUp.Warmed, "the warm-up did not get through its frames");

        Assert.False(Directory.Exists(warmUp.Folder), $"{warmUp.Folder} is left behind");
        Assert.Equal([data.File("prefs.json")], Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories));
        Assert.Equal(prefs, File.ReadAllText(data.File("prefs.json")));
        Assert.Same(t.World, World.Current);
        Assert.Equal(lines, t.Log.Messages(Engine.Diagnostics.LogLevel.Info).Count());
    }

    [Fact]
    public void TheDemoNeedsNone() => Assert.Null(WarmUp.Start(new HostOptions { Demo = true }));
}
