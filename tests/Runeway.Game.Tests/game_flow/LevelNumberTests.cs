using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>
/// The level number on the start and win screens counts the levels played: past the last level,
/// while the last six repeat, it goes on 21, 22, ... though the stored index cycles as it always has.
/// </summary>
public sealed class LevelNumberTests
{
    private const int ShippedLevels = 20;

    /// <summary>Wins the level being played and waits for the next one's start screen.</summary>
    private static void WinAndGoOn(InstalledGame game)
    {
        game.Press("StartButton");
        game.Player.SetState(Win);
        game.World.RunSeconds(5.5f); // the win screen comes up
        Assert.True(game.Shows(WinScreen.CanvasName));
        Assert.Equal($"Level {LevelManager.GetLevelNumber()} cleared!", game.TextOf(WinScreen.LevelTextName));
        int loads = game.World.Scenes.LoadCount;
        GameManager.Instance!.GoToNextLevel();
        Assert.True(game.World.RunUntil(() => game.World.Scenes.LoadCount > loads, 60 * 5));
        game.WaitForScene();
    }

    [Fact]
    public void Past_the_last_level_the_number_goes_on_while_the_stored_index_repeats_the_last_six()
    {
        using var game = new InstalledGame(storedLevel: ShippedLevels - 1, tutorialDone: true);
        Assert.Equal("Level 20", game.TextOf("LevelText"));
        var expected = new[] { (21, 14, 20), (22, 15, 15), (23, 16, 16) };
        foreach (var (number, played, stored) in expected)
        {
            WinAndGoOn(game);
            Assert.Equal($"Level {number}", game.TextOf("LevelText"));
            Assert.Equal(played, LevelManager.GetCurentLevelID());
            Assert.Equal(stored, game.World.Prefs.GetInt(LevelManager._playerPrefscurentLvLDataName));
        }
        for (int i = 0; i < 4; i++) WinAndGoOn(game);
        // Round the repeat and back to its start: the count never falls back.
        Assert.Equal(14, LevelManager.GetCurentLevelID());
        Assert.Equal("Level 27", game.TextOf("LevelText"));
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(7, "Level 8")]
    [InlineData(20, "Level 21")] // all 20 won before the count was kept
    public void A_progress_kept_before_the_count_shows_the_level_after_those_won(int storedIndex, string caption)
    {
        using var game = new InstalledGame(storedLevel: storedIndex);
        Assert.Equal(caption, game.TextOf("LevelText"));
    }

    [Fact]
    public void Losing_or_asking_twice_for_the_next_level_counts_no_extra_win()
    {
        using var game = new InstalledGame(storedLevel: 3, tutorialDone: true);
        game.Press("StartButton");
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        game.World.RunSeconds(3.5f);
        game.WaitForScene();
        Assert.Equal("Level 4", game.TextOf("LevelText"));

        game.Press("StartButton");
        game.Player.SetState(Win);
        LevelManager.MarkLevelAsComplited();
        LevelManager.MarkLevelAsComplited();
        Assert.Equal(4, game.World.Prefs.GetInt(LevelManager.LevelsWonKey));
        Assert.Equal(5, LevelManager.GetLevelNumber());
    }
}
