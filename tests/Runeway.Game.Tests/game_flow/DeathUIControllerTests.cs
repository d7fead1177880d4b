using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class DeathUIControllerTests
{
    public static TheoryData<string, float?> RatesAndPresses()
    {
        var data = new TheoryData<string, float?>();
        foreach (var rate in FrameRates.All)
        {
            data.Add(rate, null);
            data.Add(rate, 0.4f);
            data.Add(rate, 2.6f);
        }
        return data;
    }

    /// <summary>
    /// The countdown, pressing respawn (or not) at a moment of it while no video is ready: the circle
    /// empties steadily, stands still only while the request runs, the notice shows, and the level
    /// restarts once 3 s of countdown (not counting the request) have passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(RatesAndPresses))]
    public void The_countdown_restarts_the_level_after_three_seconds_also_when_a_respawn_finds_no_video(string rateName, float? pressAt)
    {
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, false));
        var rate = new FrameRates(rateName);
        game.Press("StartButton");
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        Assert.Equal(Dead, game.Player.CurentState);
        var screen = game.World.FindFirst<DeathUIController>()!;
        var fill = screen.Circle!.Images[0];
        int loads = game.World.Scenes.LoadCount;

        double elapsed = 0, held = 0;
        float lastFill = 1.01f;
        bool pressed = false, noticeSeen = false;
        float spentAtPress = 0f;
        while (game.World.Scenes.LoadCount == loads && !game.World.Scenes.IsLoadPending)
        {
            Assert.True(elapsed < 5, "the level never restarted");
            if (!pressed && pressAt is float at && elapsed >= at)
            {
                pressed = true;
                spentAtPress = screen.Spent;
                game.Press(DeathUIController.RespawnButtonName);
                Assert.True(screen.IsPaused);
            }
            bool pausedBefore = screen.IsPaused;
            float dt = rate.Next();
            game.World.Step(dt);
            elapsed += dt;
            if (pausedBefore) held += dt;
            if (game.World.Scenes.IsLoadPending || game.World.Scenes.LoadCount != loads) break;
            Assert.True(fill.FillAmount <= lastFill + 1e-6f, $"the circle filled up again at {elapsed:0.000} s");
            lastFill = fill.FillAmount;
            if (pressed && !noticeSeen && screen.VideoNotReadyNotice!.ActiveSelf)
            {
                noticeSeen = true;
                // It goes on from where it stood: at most the frame of the press was counted meanwhile.
                Assert.InRange(screen.Spent - spentAtPress, 0f, dt + FrameRates.LongestFrame + 1e-4f);
                Assert.Equal(Dead, game.Player.CurentState);
            }
        }

        Assert.Equal(pressAt is not null, noticeSeen);
        Assert.True(held < 0.2, $"the countdown stood still for {held:0.000} s for a video that was not ready");
        // Three seconds of countdown, plus what the request held, within a frame (the frame of the
        // death counts, and here it is the test's last 1/60 s frame before the death).
        Assert.InRange(elapsed, 3.0 + held - 1f / 60f - 1e-4, 3.0 + held + FrameRates.LongestFrame + 1e-4);
        Assert.True(lastFill <= FrameRates.LongestFrame / 3f + 1e-4f, $"the circle stood at {lastFill} when the level restarted");
        game.WaitForScene();
        Assert.Equal(Idle, game.Player.CurentState);
    }

    [Fact]
    public void A_second_press_while_the_video_is_offered_asks_only_once_and_a_new_death_starts_afresh()
    {
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        game.Press("StartButton");
        game.World.RunSeconds(0.5f);
        var health = game.Player.PlayerComponent!.HealthContainer!;
        health.ChangeHP(-10);
        var screen = game.World.FindFirst<DeathUIController>()!;
        game.World.RunSeconds(1f);

        game.Press(DeathUIController.RespawnButtonName);
        Assert.False(screen.RespawnButton!.Interactable);
        Assert.False(screen.RespawnButton.Press());
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Moving, 300));
        Assert.Single(game.Infos, line => line.Contains("Starting play Reward Video", StringComparison.Ordinal));

        // Dying again shows a full circle and a hidden notice.
        game.World.RunSeconds(2.5f); // past the moment of safety after the respawn
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        Assert.Equal(Dead, game.Player.CurentState);
        game.World.Step(1f / 60f);
        Assert.True(screen.Circle!.Images[0].FillAmount > 0.98f);
        Assert.False(screen.VideoNotReadyNotice!.ActiveSelf);
        Assert.Equal("Restarting in 3", game.TextOf(DeathUIController.CountdownTextName));
        Assert.True(screen.RespawnButton.Interactable);
    }

    [Fact]
    public void The_countdown_makes_no_garbage_while_it_runs()
    {
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, false));
        game.Press("StartButton");
        game.World.RunFrames(5);
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        game.World.RunFrames(2);
        // Over the changes of the seconds shown, short of the restart.
        var allocations = FrameAllocations.Measure(160, () => game.World.Step(1f / 60f));
        Assert.Equal("Restarting in 1", game.TextOf(DeathUIController.CountdownTextName));
        allocations.AssertNone();
    }
}
