using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Game.Bot;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Bot;

/// <summary>A short soak: levels back to back in one world, with deaths, chests, videos and a purchase, and nothing growing.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string _content = Path.Combine(WorldOptions.TestFolderPrefix + "soak-content-" + Guid.NewGuid().ToString("N"), "content");

    public void Dispose()
    {
        if (Directory.Exists(Path.GetDirectoryName(_content))) Directory.Delete(Path.GetDirectoryName(_content)!, recursive: true);
    }

    /// <summary>The shipped content with only <paramref name="levels"/> in its order: past the last they repeat, so each is played more than once.</summary>
    private string ContentOf(params string[] levels)
    {
        CopyFolder(InstalledGame.ShippedContent, _content);
        foreach (var file in Directory.GetFiles(Path.Combine(_content, "levels"), "*.json"))
        {
            if (!levels.Contains(Path.GetFileNameWithoutExtension(file))) File.Delete(file);
        }
        File.WriteAllText(Path.Combine(_content, "levels", "order.json"), "[" + string.Join(", ", levels.Select(l => $"\"{l}\"")) + "]");
        return _content;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>A world as the game runs it (failures logged, not thrown), its videos and waits following the frames.</summary>
    private static World GameWorld(int seed) => new(new WorldOptions
    {
        DataFolder = WorldOptions.TestFolderPrefix + Guid.NewGuid().ToString("N"),
        DeleteDataFolderOnDispose = true,
        Clock = new ManualClock(),
        RandomSeed = seed,
        Language = "en",
    });

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Five_levels_back_to_back_with_deaths_chests_videos_and_a_purchase_leave_nothing_growing(int seed)
    {
        using var world = GameWorld(seed);
        // Enough gems for the cheapest magic, two keys towards the chest, the shop open (level 3 on).
        world.Prefs.SetString(CurencyManager.curencyCode, CurencyCheck.Write(1600));
        world.Prefs.SetInt(KeyManager.KeysKey, 2);
        world.Prefs.SetInt(LevelManager.LevelsWonKey, 2);
        Assert.Null(GameSetup.Install(world, ContentOf("level_05", "level_06")));

        var report = new Soak(world, seed) { CarelessEvery = 1 }.Run(5);
        string told = string.Join("\n", report.Levels) + "\n" + report.Summary();

        Assert.True(report.Passed, string.Join("\n", report.Failures) + "\n" + told);
        Assert.Equal(5, report.Levels.Count);
        Assert.All(report.Levels, l => Assert.True(l.Won, told));
        Assert.Equal([3, 4, 5, 6, 7], report.Levels.Select(l => l.Number));
        // Played as the soak means to: killed at least once and paid for it both ways over the seeds, a chest, a magic bought.
        Assert.True(report.Levels.Sum(l => l.Deaths) >= 1, told);
        Assert.True(report.Levels.Sum(l => l.Chests) >= 1, told);
        Assert.True(report.Levels.Sum(l => l.Purchases) >= 1, told);
        Assert.Contains(report.Levels, l => l.Videos);
        // The same level starts with the same objects each time it is played once the run's kept objects are made.
        Assert.Equal(report.Levels[2].ObjectsAtStart, report.Levels[4].ObjectsAtStart);
        Assert.Equal(report.Levels[2].ObjectsAtStart, report.Levels[4].BaselineObjects);
        Assert.All(report.Levels, l => Assert.InRange(l.LogBytes, 1, SoakReport.LogBytesPerLevel));
    }

    [Fact]
    public void A_level_with_an_error_logged_or_more_objects_than_the_first_time_fails_the_soak()
    {
        var clean = new SoakLevel(3, "level_05", true, null) { ObjectsAtStart = 700, BaselineObjects = 700, LogBytes = 900 };
        Assert.True(new SoakReport([clean], [], TimeSpan.Zero).Passed);
        Assert.Contains("2 errors logged", new SoakReport([clean with { Errors = 2, FirstError = "Boom.Update failed" }], [], TimeSpan.Zero).Failures.Single());
        Assert.Contains("3 more than at its second start", new SoakReport([clean with { ObjectsAtStart = 703 }], [], TimeSpan.Zero).Failures.Single());
        Assert.Contains("bytes of log", new SoakReport([clean with { LogBytes = SoakReport.LogBytesPerLevel + 1 }], [], TimeSpan.Zero).Failures.Single());
        Assert.Contains("not finished", new SoakReport([clean with { Won = false, Failure = "not finished in 1200 s" }], [], TimeSpan.Zero).Failures.Single());
        Assert.Contains("exception", new SoakReport([clean], ["frame 9: InvalidOperationException: x"], TimeSpan.Zero).Failures.Single());
        // Memory that keeps growing from level to level over the second half of the run.
        var growing = Enumerable.Range(0, 10).Select(i => clean with { Number = 3 + i, ManagedBytesAtStart = 4_000_000 + i * 100_000L }).ToList();
        Assert.Contains("managed memory grows by 100000 bytes a level", new SoakReport(growing, [], TimeSpan.Zero).Failures.Single());
    }
}
