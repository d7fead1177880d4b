using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Game.Bot;
using Runeway.Game.Tests.Support;
using Xunit.Abstractions;

namespace Runeway.Game.Tests.Bot;

/// <summary>Random touches, drags and several fingers on every screen: nothing fails, and the bot still wins a level afterwards.</summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>Frames thrown at each screen.</summary>
    public const int FramesPerScreen = 10_000;

    /// <summary>A world as the game runs it (failures logged and counted, not thrown), its videos and waits following the frames.</summary>
    internal static World GameWorld(int seed) => new(new WorldOptions
    {
        DataFolder = WorldOptions.TestFolderPrefix + Guid.NewGuid().ToString("N"),
        DeleteDataFolderOnDispose = true,
        Clock = new ManualClock(),
        RandomSeed = seed,
        Language = "en",
    });

    [Fact]
    public void Every_screen_takes_ten_thousand_frames_of_random_touches_and_the_bot_still_wins_afterwards()
    {
        const int seed = 1;
        using var world = GameWorld(seed);
        Assert.Null(GameSetup.Install(world, InstalledGame.ShippedContent));
        var report = new Monkey(world, seed).Run(FramesPerScreen, output.WriteLine);
        output.WriteLine(report.Summary());

        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.All(Enum.GetValues<MonkeyScreen>(), s => Assert.True(report.Frames[s] >= FramesPerScreen, $"{s}: {report.Frames[s]} frames"));
        Assert.True(report.Passed, report.Summary());
    }
}
