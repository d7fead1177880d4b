/*
 * Checks how GameManager starts a run, moves to the next level, restarts, and brings a dead player
 * back for a rewarded video. Most tests use the nested Level, whose registered scene builds a
 * PlayerRig, a LevelManager and an AddManager again on each load. They drive the player through
 * its states, call the manager, step the world's time, and then look at the load count, the stored
 * level index and the rig. Tests of quitting dispose the world and open another one on the same
 * data folder.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class GameManagerTests
{
    /// <summary>A level scene of a player, its managers and one enemy, rebuilt on every load.</summary>
    private sealed class Level : WorldTest
    {
        /// <summary>With <paramref name="dataFolder"/> the progress stays there after the level is disposed, for a relaunch.</summary>
        public Level(int seed = 1, bool respawnAwalable = true, Func<Func<PlayerStateKeys, Canvas?>, PlayerStateData[]>? transitions = null, string? dataFolder = null)
            : base(WorldOptions.ForTests(dataFolder, seed))
        {
            // Runs again at each load and replaces Rig. After a reload a test must therefore go
            // through level.Rig, since a rig kept in a local variable belongs to the old scene.
            World.Scenes.Register(0, w =>
            {
                Rig = new PlayerRig(w, transitions);
                Rig.GameManager._respawnAwalable = respawnAwalable;
                // Eight empty tracks give the level indices 0 to 7, enough for the indices 1 and 3
                // that the tests store.
                w.CreateObject("LevelManager").AddComponent<LevelManager>(m =>
                    m._levelsData = Enumerable.Range(0, 8).Select(_ => new TrackInfoSO()).ToList());
                w.CreateObject("AddManager").AddComponent<AddManager>();
            });
            // Rig is filled in by the scene's builder, so the load must have run before Started
            // can be called on it.
            World.Scenes.Load(0);
            World.Step(0.01f);
            Rig.Started();
        }

        public PlayerRig Rig { get; private set; } = null!;
    }

    [Fact]
    public void The_start_control_logs_and_starts_the_run()
    {
        using var level = new Level();
        level.Rig.GameManager.StartGame();
        Assert.Equal(Moving, level.Rig.StateManager.CurentState);
        Assert.Contains("Pressed Start", level.Infos);
    }

    [Fact]
    public void Instance_is_the_scene_manager_and_is_found_again_after_a_reload()
    {
        using var level = new Level();
        var first = GameManager.Instance;
        Assert.Same(level.Rig.GameManager, first);

        // The reload builds another manager, so Instance must not go on handing out the one from
        // the old scene.
        level.World.Scenes.ReloadActive();
        level.World.Step(0.01f);

        Assert.NotSame(first, GameManager.Instance);
        Assert.Same(level.Rig.GameManager, GameManager.Instance);
    }

    [Fact]
    public void Instance_falls_back_to_the_first_manager_found_when_the_registered_one_is_gone()
    {
        using var t = new WorldTest();
        var first = t.World.CreateObject("First").AddComponent<GameManager>();
        var second = t.World.CreateObject("Second").AddComponent<GameManager>();
        Assert.Same(second, GameManager.Instance); // the last one created registered itself

        // The second manager had taken the registration over from the first, so after its end only
        // a new search can find the first one.
        t.World.Destroy(second.GameObject);
        t.World.Step(0.01f);

        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void After_a_win_the_next_level_is_stored_and_the_scene_reloaded_two_and_a_half_seconds_later()
    {
        using var level = new Level();
        level.Rig.Go(Moving, Win);
        int loads = level.World.Scenes.LoadCount;

        level.Rig.GameManager.GoToNextLevel();
        // Were the second call counted, the stored index would be 2 or the scene would load twice.
        // The checks below expect an index of 1 and a single load.
        level.Rig.GameManager.GoToNextLevel(); // a second press still moves on by one level only
        Assert.Contains("goingToNextLevel", level.Infos);
        // 2.4 s is just short of the 2.5 s wait, and the further 0.2 s takes it to 2.6 s, just
        // past it.
        level.World.RunSeconds(2.4f);
        Assert.Equal(loads, level.World.Scenes.LoadCount);
        level.World.RunSeconds(0.2f);

        Assert.Equal(loads + 1, level.World.Scenes.LoadCount);
        Assert.Equal(1, level.World.Prefs.GetInt("curentLVL"));
        Assert.Equal(1, LevelManager.GetCurentLevelID());
    }

    /// <summary>
    /// Quitting after a win must store level 1, so that the player doesn't have to win again.
    /// Without a win the index stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Quitting_during_the_wait_after_next_level_keeps_the_won_level_stored(bool won, int expectedLevel)
    {
        // Declared outside the level's block, so the folder outlives the first world and the
        // second can read what it wrote.
        using var folder = new TempFolder();
        using (var level = new Level(dataFolder: folder.Path))
        {
            level.Rig.Go(won ? [Moving, Win] : [Moving]);
            level.Rig.GameManager.GoToNextLevel();
            level.World.RunSeconds(1f);
            // The wait itself is unchanged: the level index moves only when it ends (or the game quits).
            Assert.Equal(0, level.World.Prefs.GetInt("curentLVL"));
        } // the window closes here: the world is disposed mid-wait

        using var relaunched = new World(WorldOptions.ForTests(folder.Path));
        // The default of -1 tells a stored 0 from a missing key, so the case without a win also
        // needs the index to have been written.
        Assert.Equal(expectedLevel, relaunched.Prefs.GetInt("curentLVL", -1));
    }

    /// <summary>
    /// The level is won a second time before quitting, so a leftover of the first wait would show
    /// as one level too many: 2 instead of 1 in the first row, 1 instead of 0 in the second.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]  // the wait ran out and loaded the next level
    [InlineData(true, 0)]   // a restart during the wait ended it with the old scene
    public void A_wait_that_has_ended_leaves_nothing_for_a_later_quit_to_store(bool restartDuringWait, int expectedLevel)
    {
        using var folder = new TempFolder();
        using (var level = new Level(dataFolder: folder.Path))
        {
            level.Rig.Go(Moving, Win);
            level.Rig.GameManager.GoToNextLevel();
            if (restartDuringWait) level.Rig.GameManager.StartNewGame();
            // 2.6 s outlasts the wait of 2.5 s, so in the second row a wait that survived the
            // restart would have moved the index by now.
            level.World.RunSeconds(2.6f);
            // This is the rig of the reloaded scene, which has to be started before it can be
            // taken through its states.
            level.Rig.Started().Go(Moving, Win);   // won again, but no next level was asked for
        }

        using var relaunched = new World(WorldOptions.ForTests(folder.Path));
        Assert.Equal(expectedLevel, relaunched.Prefs.GetInt("curentLVL"));
    }

    [Fact]
    public void Leaving_for_the_next_level_without_a_win_reloads_the_same_level()
    {
        using var level = new Level();
        level.Rig.Go(Moving);
        int loads = level.World.Scenes.LoadCount;

        // The wait and the reload are the same as after a win. Only the index differs: it stays 0
        // because the player never reached Win.
        level.Rig.GameManager.GoToNextLevel();
        level.World.RunSeconds(2.6f);

        Assert.Equal(loads + 1, level.World.Scenes.LoadCount);
        Assert.Equal(0, level.World.Prefs.GetInt("curentLVL"));
    }

    [Fact]
    public void A_new_game_reloads_the_scene_at_the_same_level()
    {
        using var level = new Level();
        // An index other than 0 shows that the restart keeps the level instead of going back to
        // the first.
        level.World.Prefs.SetInt("curentLVL", 3);
        level.Rig.Go(Moving, Dead);
        int loads = level.World.Scenes.LoadCount;

        level.Rig.GameManager.StartNewGame();
        // One short frame is enough here: a restart has no wait like the one before the next
        // level.
        level.World.Step(0.01f);

        Assert.Equal(loads + 1, level.World.Scenes.LoadCount);
        Assert.Equal(3, LevelManager.GetCurentLevelID());
        Assert.Equal(Idle, level.Rig.Started().StateManager.CurentState);
    }

    [Fact]
    public void The_death_announcement_only_acts_while_dead()
    {
        using var level = new Level();
        level.Rig.Go(Moving);
        // The player is still running, so the call must leave the enemy as it is. Below, entering
        // Dead brings the enemy to its win state without a call from the test.
        level.Rig.GameManager.AnnouncePlayerDead();
        Assert.False(level.Rig.Enemy.IsInWinState);

        level.Rig.Go(Dead);
        Assert.True(level.Rig.Enemy.IsInWinState);
    }

    [Fact]
    public void A_respawn_paid_by_a_video_puts_the_player_back_at_the_spawn_point_running()
    {
        // The seed is picked so that the rewarded video is ready.
        using var level = new Level(WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        var rig = level.Rig;
        var spawn = level.World.CreateObject("SpawnPoint");
        spawn.Transform.Position = new Vector3(0, 0, 12);
        rig.GameManager.SetSpawnPoint(spawn.Transform);
        rig.Go(Moving);
        // The player dies 5 units past the spawn point at 12, so a respawn on the spot would leave
        // it at 17 and fail the check on its position.
        rig.Player.Transform.Position = new Vector3(0, 0, 17);
        rig.Health.ChangeHP(-5);
        Assert.Equal(Dead, rig.StateManager.CurentState);
        Assert.True(rig.Enemy.IsInWinState);

        var respawn = rig.GameManager.TryRespawn();
        double took = level.RunUntilDone(respawn);

        Assert.True(WorldTest.ResultOf(respawn));
        Assert.InRange(took, 1.009, 1.013);
        Assert.Equal(Moving, rig.StateManager.CurentState);
        // Compared to one decimal only, as the player is already running again and may have moved
        // a little.
        Assert.Equal(12f, rig.Player.Transform.Position.Z, 1);
        Assert.True(rig.Collider.Enabled);
        // The enemy went to its win state at the death and must leave it, or it would not be a
        // threat to the returned player.
        Assert.False(rig.Enemy.IsInWinState);
        Assert.Empty(AddManager.History); // the video was spent
    }

    [Theory]
    [MemberData(nameof(FramePace.Rates), MemberType = typeof(FramePace))]
    public void After_a_paid_respawn_nothing_hurts_for_two_seconds_then_hits_count_again(int hz)
    {
        using var level = new Level(WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        var rig = level.Rig;
        rig.Go(Moving);
        rig.Health.ChangeHP(-5);
        var respawn = rig.GameManager.TryRespawn();
        level.RunUntilDone(respawn);
        Assert.True(WorldTest.ResultOf(respawn));
        // Read after the respawn, so the checks compare with the health the player came back with.
        int full = rig.Health.HP;

        // Shots already on their way when the player came back land in the first seconds.
        FramePace.Run(level.World, 1.9f, hz);
        // 1.9 s lies within the two seconds of safety, so the hit takes nothing. After another
        // 0.15 s, at 2.05 s, the same hit takes one point.
        rig.Health.ChangeHP(-1);
        Assert.Equal(full, rig.Health.HP);
        Assert.Equal(Moving, rig.StateManager.CurentState);

        FramePace.Run(level.World, 0.15f, hz);
        rig.Health.ChangeHP(-1);
        Assert.Equal(full - 1, rig.Health.HP);
    }

    [Fact]
    public void A_respawn_without_a_ready_video_fails_and_leaves_the_player_dead()
    {
        // The seed is picked so that no video is ready. The request then ends with false, and
        // neither the player nor the enemy changes state.
        using var level = new Level(WorldTest.SeedFor(AddManager.RewardReadyAbove, false));
        level.Rig.Go(Moving, Dead);

        var respawn = level.Rig.GameManager.TryRespawn();
        level.RunUntilDone(respawn);

        Assert.False(WorldTest.ResultOf(respawn));
        Assert.Equal(Dead, level.Rig.StateManager.CurentState);
        Assert.True(level.Rig.Enemy.IsInWinState);
    }

    [Fact]
    public void A_respawn_the_dead_state_does_not_allow_still_spends_the_video_and_reports_success()
    {
        // Dead is given no state to go on to, so the change to Moving is refused. The result tells
        // only that the video was paid with, not that the player runs again, and a caller who
        // needs to know must look at the state.
        using var level = new Level(WorldTest.SeedFor(AddManager.RewardReadyAbove, true), transitions: canvas =>
        [
            new(Idle, canvas(Idle), Moving),
            new(Moving, canvas(Moving), Dead),
            new(Dead, canvas(Dead)),
        ]);
        level.Rig.Go(Moving, Dead);

        var respawn = level.Rig.GameManager.TryRespawn();
        level.RunUntilDone(respawn);

        Assert.True(WorldTest.ResultOf(respawn));
        Assert.Equal(Dead, level.Rig.StateManager.CurentState);
        Assert.True(level.Rig.Enemy.IsInWinState); // not re-armed
        Assert.Empty(AddManager.History);
    }

    [Fact]
    public void A_respawn_in_a_scene_without_a_player_fails_and_keeps_the_video()
    {
        using var t = new WorldTest(WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        // The world holds no player and no AddManager made by the test, only the manager itself.
        var manager = t.World.CreateObject("GameManager").AddComponent<GameManager>();

        var respawn = manager.TryRespawn();
        t.RunUntilDone(respawn);

        // A task wraps its failure in an AggregateException, so the real one is found inside it.
        Assert.IsType<InvalidOperationException>(respawn.Exception?.InnerException);
        // The failure must not cost the player the video, which can still be used.
        Assert.True(AddManager.AnyRewardVideoWatched());
    }

    [Fact]
    public void A_respawn_is_refused_at_once_when_it_is_switched_off()
    {
        using var level = new Level(respawnAwalable: false);
        level.Rig.Go(Moving, Dead);

        var respawn = level.Rig.GameManager.TryRespawn();

        // No frame was stepped since the call, so the refusal has to come at once. The checks
        // below show that no video was started for it.
        Assert.True(respawn.IsCompleted);
        Assert.False(WorldTest.ResultOf(respawn));
        Assert.Empty(AddManager.History);
        Assert.DoesNotContain(">>>AddManager>>> Starting play Reward Video", level.Infos);
    }

    [Fact]
    public void A_video_that_ends_after_the_level_was_left_is_kept_for_later()
    {
        using var level = new Level(WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        level.Rig.Go(Moving, Dead);
        var respawn = level.Rig.GameManager.TryRespawn();
        // The restart comes while the video is still running, so the request ends in a scene other
        // than the one it was made in. It must then report false and leave the watched video
        // unspent.
        level.Rig.GameManager.StartNewGame();

        level.RunUntilDone(respawn);

        Assert.False(WorldTest.ResultOf(respawn));
        Assert.True(AddManager.AnyRewardVideoWatched());
    }
}
