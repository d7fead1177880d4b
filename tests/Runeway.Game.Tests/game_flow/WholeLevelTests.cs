/*
 * Plays complete levels from the start button to the win or death screen and on into the next
 * scene. Each test steps the world until the player's state changes, then checks the track part
 * reached, the stored level number and the count of scene loads. The load count tells a respawn,
 * which stays in the scene, from a restart or a next level, which loads one. After a win or a
 * restart, the game's delays must run out and WaitForScene must return before the new scene is
 * read.
 */
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Bot;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>Whole levels of the shipped content played headless by stepping frames and pressing the screens' buttons.</summary>
public sealed class WholeLevelTests
{
    /// <summary>
    /// Bounds each wait at 1800 frames, so a player or bot that gets stuck fails the test instead
    /// of looping on.
    /// </summary>
    private const int MaxFramesPerLeg = 60 * 30;

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(19)]
    public void A_level_is_run_part_by_part_to_the_finish_and_the_next_level_is_stored(int level)
    {
        using var game = new InstalledGame(storedLevel: level);
        // The later levels' lasers and damage fields strike a runner who never dodges: this run is
        // about the way through the level, so the player can take it.
        var health = game.Player.PlayerComponent!.HealthContainer!;
        // The maximum goes up before SetHP runs, so 1000 is within the limit when it is set.
        health._maxHP = 1000;
        health.SetHP(1000);
        var parts = game.World.FindFirst<Track>()!.TrackParts;
        // The finish part is left out because the runner does not stop to cast there; reaching it
        // ends in Win.
        int ordinaryParts = parts.Count(p => p is not FinishTrackPart);
        Assert.True(ordinaryParts > 0);
        Assert.Equal(Idle, game.Player.CurentState);

        game.Press("StartButton");
        // Respawning and going on are switched off because the test itself must see a death or a
        // win, and it takes the step to the next level with GoOnFromWin.
        var bot = new AutoPlayer { Respawns = false, GoesOn = false };
        var stops = new List<TrackPart>();
        while (true)
        {
            Assert.True(game.World.RunUntil(() => game.Player.CurentState is Casting or Win or Dead, MaxFramesPerLeg), "the player never stopped");
            // A death leaves the loop too and then fails the Win check below.
            if (game.Player.CurentState != Casting) break;
            // The part the player stopped at is the one it activated.
            var active = (TrackPart)game.World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;
            // A part may stop the runner once; meeting it again would mean that its entry had
            // caught the same player twice.
            Assert.DoesNotContain(active, stops);
            stops.Add(active);
            // Stopping at a part also moves the respawn point to that part, which is what a later
            // respawn relies on.
            Assert.Same(active.PartRoot!.ConnectedSpawnPoint, GameManager.Instance!.SpawnPoint);
            Assert.True(game.Shows(SpellWheelScreen.Name));
            // The part is cleared as a player would: the bot's touches on the wheel.
            Assert.True(game.PlayUntil(bot, () => game.Player.CurentState != Casting, MaxFramesPerLeg), $"the bot did not get past {active}: {bot.Doing}");
        }

        Assert.Equal(Win, game.Player.CurentState);
        Assert.Equal(ordinaryParts, stops.Count);
        // The stops are sorted by Z, so this compares which parts were visited with the order of
        // TrackParts along the track.
        Assert.Equal(parts.Where(p => p is not FinishTrackPart), stops.OrderBy(p => p.Transform.Position.Z));
        game.World.RunSeconds(PlayerWinningState.CanvasDelaySeconds + 0.1f);
        // Counted just before going on, so the difference of one below belongs to this step alone.
        int loads = game.World.Scenes.LoadCount;
        game.GoOnFromWin();
        game.World.RunSeconds(GameManager.NextLevelDelaySeconds + 0.1f);
        game.WaitForScene();

        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(level + 1, game.World.Prefs.GetInt("curentLVL"));
        int count = game.World.FindFirst<LevelManager>()!._levelsData.Count;
        // Level 19 is the last of 20: 20 is not below the count, so 20 - 6 = 14 is played. After
        // level 9 it is simply 10. The stored number is not wrapped and stays at 20.
        int played = level + 1 < count ? level + 1 : level + 1 - 6; // after the last level, the sixth from the end
        Assert.Equal(played, LevelManager.GetCurentLevelID());
        Assert.Equal(Idle, game.Player.CurentState);
        // The caption counts the levels won: past the last one it goes on, not back to the one replayed.
        Assert.Equal($"Level {level + 2}", game.TextOf("LevelText"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Winning_the_last_level_plays_the_sixth_from_the_end_next()
    {
        const int last = 19;
        using var game = new InstalledGame(storedLevel: last);
        // Jumps straight to the win by setting the states, so no track has to be run.
        game.Player.SetState(Moving);
        game.Player.SetState(Win);
        // This wait and the one after GoOnFromWin are plain numbers covering the win screen's
        // delay and the next level's delay. If those delays grow, the numbers here must grow too.
        game.World.RunSeconds(5.1f);
        game.GoOnFromWin();
        game.World.RunSeconds(2.6f);
        game.WaitForScene();

        Assert.Equal(last + 1, game.World.Prefs.GetInt("curentLVL"));
        Assert.Equal(last + 1 - 6, LevelManager.GetCurentLevelID());
        Assert.Same(LevelManager.GetTrackInfo(last + 1 - 6), LevelManager.CurentLevelData);
    }

    [Fact]
    public void A_death_at_a_part_and_a_respawn_paid_by_a_video_bring_the_player_back_before_that_part()
    {
        // The seed is chosen against the RewardReadyAbove threshold, so that a reward video is
        // ready when the respawn button asks for one.
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        game.Press("StartButton");
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, MaxFramesPerLeg));
        var part = (TrackPart)game.World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;
        var spawn = part.PartRoot!.ConnectedSpawnPoint!;

        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-100);
        Assert.Equal(Dead, game.Player.CurentState);
        Assert.True(game.Shows(nameof(DeathUIController)));
        game.World.RunSeconds(1f);
        // Taken after the death and compared at the end: an equal count proves that the respawn
        // reused the loaded scene.
        int loads = game.World.Scenes.LoadCount;

        game.Press("RespawnButton");
        // Allows up to 200 steps of 0.01 s, about two seconds of game time.
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Moving, 200, 0.01f));

        // Compared to one decimal place, which leaves room for the little the player may have run
        // by the time Moving is seen.
        Assert.Equal(spawn.Position.Z, game.Player.Transform.Position.Z, 1);
        // Death switches the collider off; if it stayed off, the part's entry could not stop the
        // player again below.
        Assert.True(game.Player.Collider!.Enabled);
        Assert.False(game.Shows(nameof(DeathUIController)));
        Assert.Contains(">>>AddManager>>> Reward Video 0 watched", game.Infos);
        Assert.Empty(AddManager.History);

        // Running on, the player meets the same part's entry again and stops there.
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, MaxFramesPerLeg));
        Assert.Same(part, game.World.FindFirst<Track>()!.GetPlayerActiveTransformableObject());
        Assert.Equal(loads, game.World.Scenes.LoadCount);
    }

    [Fact]
    public void A_death_without_a_respawn_restarts_the_same_level()
    {
        using var game = new InstalledGame(storedLevel: 3);
        game.Press("StartButton");
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, MaxFramesPerLeg));
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-100);
        int loads = game.World.Scenes.LoadCount;

        // Nothing is pressed during this wait, so the restart comes from the game's own timeout.
        game.World.RunSeconds(3.2f);
        game.WaitForScene();

        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(3, LevelManager.GetCurentLevelID());
        Assert.Equal(Idle, game.Player.CurentState);
        // The player is back at the start line, which lies LeadIn before the track's origin.
        Assert.Equal(-TrackObjects.LeadIn, game.Player.Transform.Position.Z, 2);
    }
}
