/*
 * Checks that the pause menu freezes the level and the death countdown, and how the corner button,
 * the host's pause requests and the settings screen work together. Each test runs a whole
 * InstalledGame, presses buttons by name and sends host requests through Window.RequestPause. A
 * pause shows as IsPaused and a TimeScale of 0, so the tests let time run on and compare positions
 * and counters from before and after. The toggle request steps back one layer at a time, from
 * confirmation to settings to pause screen, while leaving the window can pause but not resume.
 */
using Runeway.Engine.Device;
using Runeway.Game.GameFlow;
using Runeway.Game.Menus;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Menus;

public sealed class PauseMenuTests
{
    /// <summary>Paused, nothing of the level moves on however long the pause and whatever the frame rate; resumed, all goes on as before.</summary>
    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void The_pause_stops_the_run_and_the_death_countdown_and_resuming_goes_on(string rateName)
    {
        using var game = new InstalledGame(storedLevel: 2);
        var rate = new FrameRates(rateName);
        var menu = game.World.FindFirst<PauseMenu>()!;
        // The corner is a gear before the run starts and stops being one once it is under way.
        Assert.True(menu.CornerIsGear);
        game.Press("StartButton");
        rate.Run(game.World, 0.5);
        Assert.False(menu.CornerIsGear);
        Assert.True(game.Shows(PauseMenu.CornerButtonName));

        game.Press(PauseMenu.CornerButtonName);
        Assert.True(menu.IsPaused);
        Assert.True(game.Shows(PauseMenu.ScreenName));
        Assert.False(game.Shows(PauseMenu.CornerButtonName));
        // Read after the pause took hold, so the position must match exactly three seconds later.
        float z = game.Player.Transform.Position.Z;
        rate.Run(game.World, 3);
        Assert.Equal(z, game.Player.Transform.Position.Z);
        Assert.Equal(0f, game.World.Time.TimeScale);

        game.Press(PauseMenu.ResumeButtonName);
        Assert.False(menu.IsPaused);
        Assert.False(game.Shows(PauseMenu.ScreenName));
        rate.Run(game.World, 0.5);
        // Half a second of running covers about 2 units, roughly 4 a second; the 0.2 leaves room
        // for the different frame rates.
        Assert.Equal(z + 2f, game.Player.Transform.Position.Z, 0.2f);

        // Dead, paused by the host's key: the countdown holds, and runs out only after the resume.
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        var screen = game.World.FindFirst<DeathUIController>()!;
        rate.Run(game.World, 1);
        Assert.True(game.World.Window.RequestPause(PauseRequest.Toggle));
        float spent = screen.Spent;
        int loads = game.World.Scenes.LoadCount;
        // Five seconds outlast the whole countdown of 3, so a countdown that kept running would
        // have changed Spent or loaded a scene by now.
        rate.Run(game.World, 5);
        Assert.Equal(spent, screen.Spent);
        Assert.Equal(loads, game.World.Scenes.LoadCount);
        Assert.True(game.World.Window.RequestPause(PauseRequest.Toggle));
        // Just the remainder may pass: with 1 second spent, the load must come within 3 - 1 + 0.1
        // = 2.1 seconds. A load already pending counts as well, since LoadCount may not have risen
        // yet.
        Assert.NotNull(rate.RunUntil(game.World, () => game.World.Scenes.LoadCount > loads || game.World.Scenes.IsLoadPending, 3 - spent + 0.1));
    }

    [Theory]
    [InlineData("idle", false)]
    [InlineData("running", true)]
    [InlineData("casting", true)]
    [InlineData("dead", true)]
    public void Leaving_the_window_pauses_whatever_runs_and_never_resumes(string moment, bool pauses)
    {
        using var game = new InstalledGame();
        var menu = game.World.FindFirst<PauseMenu>()!;
        if (moment != "idle") game.Press("StartButton");
        // The state is set directly, which spares the walk to the first stop.
        if (moment == "casting") game.Player.SetState(Casting);
        if (moment == "dead") game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        game.World.RunFrames(2);

        // The request returns true in the idle case too, where nothing is paused, so the result
        // does not tell whether the game stopped.
        Assert.True(game.World.Window.RequestPause(PauseRequest.WindowLeft));
        Assert.Equal(pauses, menu.IsPaused);
        // A second request would undo the pause if it worked as a toggle; the state has to stay as
        // it was.
        Assert.True(game.World.Window.RequestPause(PauseRequest.WindowLeft));
        Assert.Equal(pauses, menu.IsPaused);
        Assert.Equal(pauses ? 0f : 1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_host_key_closes_the_settings_first_then_resumes_and_a_new_scene_starts_unpaused()
    {
        using var game = new InstalledGame();
        var menu = game.World.FindFirst<PauseMenu>()!;
        // The settings screen is inactive until it is opened, so a plain search would miss it.
        var settings = game.World.FindFirst<SettingsScreen>(includeInactive: true)!;
        game.Press("StartButton");
        game.Press(PauseMenu.CornerButtonName);
        game.Press(PauseMenu.SettingsButtonName);
        Assert.True(settings.IsShown);
        Assert.False(game.Shows(PauseMenu.ScreenName));
        game.Press(SettingsScreen.ResetButtonName);
        Assert.True(settings.IsConfirming);

        // The first toggle takes back just the reset confirmation; the second closes the settings
        // and uncovers the pause screen, with the game still paused.
        Assert.True(game.World.Window.RequestPause(PauseRequest.Toggle));
        Assert.False(settings.IsConfirming);
        Assert.True(settings.IsShown);
        Assert.True(game.World.Window.RequestPause(PauseRequest.Toggle));
        Assert.False(settings.IsShown);
        Assert.True(game.Shows(PauseMenu.ScreenName));
        Assert.True(menu.IsPaused);

        // A scene built while paused (here the restart after a death) runs at full speed.
        game.World.Scenes.ReloadActive();
        game.WaitForScene();
        Assert.Equal(1f, game.World.Time.TimeScale);
        // The menu is searched for again because the reload built a new scene; the variable above
        // still refers to the old one.
        Assert.False(game.World.FindFirst<PauseMenu>()!.IsPaused);
        game.Press("StartButton");
        float z = game.Player.Transform.Position.Z;
        game.World.RunSeconds(0.5f);
        // Full speed would cover about 2 units in this half second, so 1.5 is a lower bound with
        // some slack.
        Assert.True(game.Player.Transform.Position.Z > z + 1.5f);
    }

    [Fact]
    public void The_corner_gives_way_to_the_shop_and_comes_back_after_it()
    {
        using var game = new InstalledGame(storedLevel: 8, tutorialDone: true);
        game.World.RunFrames(2);
        Assert.True(game.Shows(PauseMenu.CornerButtonName));
        // The shop is opened before any run has started, so the corner hides here because of the
        // shop and not because of a pause.
        game.Press(Runeway.Game.Hud.UI_IdleCanvas.ShopButtonName);
        game.World.RunFrames(2);
        Assert.False(game.Shows(PauseMenu.CornerButtonName));
        game.Press(Runeway.Game.Screens.ShopScreen.BackButtonName);
        game.World.RunFrames(2);
        Assert.True(game.Shows(PauseMenu.CornerButtonName));
    }
}
