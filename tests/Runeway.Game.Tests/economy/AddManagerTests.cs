/*
 * Checks the rewarded and casual video service: how long a request takes, when its record is
 * usable, how records are numbered and how one is spent only once. A test builds a world whose
 * seed fixes the readiness draws, starts requests through the static AddManager calls and advances
 * game time with RunUntilDone. Only then does it read the finished record, the shared history and
 * the log. The draws are used up in request order, so the flags given to the seed helper must
 * follow the order of the requests.
 */
using Runeway.Engine.Randomness;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Economy;

public sealed class AddManagerTests
{
    /// <summary>
    /// A true flag asks for a draw above the threshold and a false one for a draw that is not, one
    /// flag per request in the order the requests are made.
    /// </summary>
    private static WorldTest WorldWithDraws(float threshold, params bool[] ready) =>
        new(WorldTest.SeedFor(threshold, ready));

    [Fact]
    public void A_ready_reward_video_takes_about_1010_ms_and_is_numbered_from_zero()
    {
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, true, true);

        var first = AddManager.WatchRewardedAdd();
        double took = t.RunUntilDone(first);
        var second = AddManager.WatchRewardedAdd();
        t.RunUntilDone(second);

        // The time is in seconds. A request that is not ready ends after about 10 ms, so about
        // 1000 ms of this is the watching itself.
        Assert.InRange(took, 1.009, 1.013);
        Assert.Equal(0, WorldTest.ResultOf(first).VideoSessionId);
        Assert.Equal(1, WorldTest.ResultOf(second).VideoSessionId);
        Assert.Equal(AddVideoType.Reward, WorldTest.ResultOf(first).AddVideoType);
        Assert.True(WorldTest.ResultOf(first).CanBeUsed);
        Assert.Equal(
        [
            ">>>AddManager>>> Starting play Reward Video", ">>>AddManager>>>Watching Video", ">>>AddManager>>> Reward Video 0 watched",
            ">>>AddManager>>> Starting play Reward Video", ">>>AddManager>>>Watching Video", ">>>AddManager>>> Reward Video 1 watched",
        ], t.Infos);
    }

    [Fact]
    public void A_reward_video_that_is_not_ready_ends_after_about_10_ms_with_no_number_but_enters_the_history()
    {
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, false);

        var request = AddManager.WatchRewardedAdd();
        double took = t.RunUntilDone(request);

        Assert.InRange(took, 0.009, 0.012);
        // A failed request gets -1 and uses up no number, so the next video watched still gets the
        // next free one.
        Assert.Equal(-1, WorldTest.ResultOf(request).VideoSessionId);
        Assert.False(WorldTest.ResultOf(request).CanBeUsed);
        Assert.False(WorldTest.ResultOf(request).TryUseAsReward());
        Assert.Same(WorldTest.ResultOf(request), Assert.Single(AddManager.History));
        Assert.False(AddManager.AnyRewardVideoWatched());
        Assert.Equal([">>>AddManager>>> Starting play Reward Video", ">>>AddManager>>> Reward Video couldn't be watched"], t.Infos);
    }

    /// <summary>A world whose first readiness draw falls in [from, to].</summary>
    private static WorldTest WorldWithFirstDrawIn(float from, float to)
    {
        // Tries seeds in turn and keeps the first whose opening draw lies in the band, both ends
        // included. This holds only while readiness is the first thing the world draws from its
        // random source. Throwing at the end stops a test from running with a draw it did not ask
        // for.
        for (int seed = 1; seed < 100_000; seed++)
        {
            float draw = new RandomSource(seed).Range(0f, 1f);
            if (draw >= from && draw <= to) return new WorldTest(seed);
        }
        throw new InvalidOperationException("no seed found");
    }

    /// <summary>
    /// Each band lies just beside its threshold, on one side or the other. The casual band from
    /// 0.11 to 0.15 would fail for a reward video, so the rows also show that the two kinds have
    /// separate odds.
    /// </summary>
    [Theory]
    // Reward videos are ready above a draw of 0.3, casual ones above 0.1.
    [InlineData(AddVideoType.Reward, 0.31f, 0.35f, true)]
    [InlineData(AddVideoType.Reward, 0.25f, 0.29f, false)]
    [InlineData(AddVideoType.Casual, 0.11f, 0.15f, true)]
    [InlineData(AddVideoType.Casual, 0.05f, 0.09f, false)]
    public void A_video_is_ready_when_the_draw_is_above_its_kind_s_odds(AddVideoType type, float from, float to, bool ready)
    {
        using var t = WorldWithFirstDrawIn(from, to);

        var request = type == AddVideoType.Reward ? AddManager.WatchRewardedAdd() : AddManager.WatchCasualAdd();
        t.RunUntilDone(request);

        Assert.Equal(ready, WorldTest.ResultOf(request).CanBeUsed);
    }

    [Fact]
    public void Casual_videos_take_about_210_ms_count_on_their_own_and_log_nothing()
    {
        // Both draws are above 0.3, so the second one also clears the lower casual threshold of
        // 0.1.
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, true, true);
        t.RunUntilDone(AddManager.WatchRewardedAdd());
        // The reward video has logged its own lines by now; without clearing them the check for an
        // empty log would fail.
        t.Log.Clear();

        var casual = AddManager.WatchCasualAdd();
        double took = t.RunUntilDone(casual);

        Assert.InRange(took, 0.209, 0.213);
        Assert.Equal(0, WorldTest.ResultOf(casual).VideoSessionId);
        Assert.Equal(AddVideoType.Casual, WorldTest.ResultOf(casual).AddVideoType);
        Assert.Empty(t.Infos);
        // Asking spends a record as well as reporting it, so the first call uses up the only
        // casual record and the second finds none.
        Assert.True(AddManager.AnyCasualVideoWatched());
        Assert.False(AddManager.AnyCasualVideoWatched());
        Assert.True(AddManager.AnyRewardVideoWatched()); // the reward record was left alone
    }

    [Fact]
    public void A_record_is_spent_once_and_leaves_the_history()
    {
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, true);
        var request = AddManager.WatchRewardedAdd();
        t.RunUntilDone(request);

        Assert.True(WorldTest.ResultOf(request).TryUseAsReward());
        Assert.False(WorldTest.ResultOf(request).TryUseAsReward());
        Assert.True(WorldTest.ResultOf(request).Used);
        Assert.Empty(AddManager.History);
        Assert.False(AddManager.AnyRewardVideoWatched());
    }

    [Fact]
    public void Spending_from_the_history_takes_the_oldest_reward_record_and_skips_failed_ones()
    {
        // The draws give the records the numbers -1, 0 and 1, with the failed one at the front of
        // the history.
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, false, true, true);
        var records = new List<AddVideoData>();
        for (int i = 0; i < 3; i++)
        {
            var r = AddManager.WatchRewardedAdd();
            t.RunUntilDone(r);
            records.Add(WorldTest.ResultOf(r));
        }

        // This call spends records[1], the oldest usable one. The failed records[0] is passed over
        // but stays in the history.
        Assert.True(AddManager.AnyRewardVideoWatched());

        Assert.Equal([-1, 0, 1], records.Select(r => r.VideoSessionId));
        Assert.True(records[1].Used);
        Assert.False(records[2].Used);
        Assert.Equal([records[0], records[2]], AddManager.History);
    }

    [Fact]
    public void Nothing_is_spent_before_any_video_was_requested()
    {
        using var t = new WorldTest();
        Assert.False(AddManager.AnyRewardVideoWatched());
        Assert.False(AddManager.AnyCasualVideoWatched());
    }

    [Fact]
    public void Requests_in_flight_together_are_numbered_in_order_of_completion()
    {
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, true, true);
        var a = AddManager.WatchRewardedAdd();
        // Five frames of 1 ms give the first request a 5 ms lead, so it finishes first and takes
        // number 0.
        t.World.RunFrames(5, 0.001f);
        var b = AddManager.WatchRewardedAdd();
        t.RunUntilDone(Task.WhenAll(a, b));

        Assert.Equal(0, WorldTest.ResultOf(a).VideoSessionId);
        Assert.Equal(1, WorldTest.ResultOf(b).VideoSessionId);
    }

    [Fact]
    public void One_service_object_survives_scene_loads_and_the_history_with_it()
    {
        using var t = WorldWithDraws(AddManager.RewardReadyAbove, true);
        var world = t.World;
        world.Scenes.Register(0, w => w.CreateObject("AddManager").AddComponent<AddManager>());
        world.Scenes.Load(0);
        world.Step(0.01f);
        var first = AddManager.Instance;
        var request = AddManager.WatchRewardedAdd();
        t.RunUntilDone(request);

        // Each reload runs the registered builder again and so creates another AddManager object.
        // After the two reloads only the first may remain, and the record earned before them must
        // still be there to spend.
        world.Scenes.ReloadActive();
        world.Step(0.01f);
        world.Scenes.ReloadActive();
        world.Step(0.01f);

        Assert.Same(first, Assert.Single(world.FindAll<AddManager>()));
        Assert.True(first!.IsAlive);
        Assert.True(AddManager.AnyRewardVideoWatched());
    }
}
