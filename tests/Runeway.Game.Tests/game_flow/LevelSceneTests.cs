/*
 * Plays the assembled game through whole level flows: starting, casting, dying, respawning,
 * winning and failing to load content. Each test builds its own InstalledGame, presses buttons by
 * name or sets a player state directly, and then runs world time so that countdowns, videos and
 * scene loads can progress. Results are read back from the shown screens, label texts, log lines
 * and the scene load count. Several delays are checked just before and just after their limit, so
 * a changed duration fails on one side or the other. The tests that measure screen rectangles call
 * Layout before reading them.
 */
using Runeway.Engine.Rendering;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class LevelSceneTests
{
    [Fact]
    public void The_scene_starts_idle_with_only_the_start_screen_showing_the_level_number()
    {
        using var game = new InstalledGame();

        Assert.Equal(Idle, game.Player.CurentState);
        Assert.True(game.Shows(nameof(UI_IdleCanvas)));
        Assert.False(game.Shows(SpellWheelScreen.Name));
        Assert.False(game.Shows(nameof(DeathUIController)));
        Assert.False(game.Shows(WinScreen.CanvasName));
        Assert.Equal("Level 1", game.TextOf("LevelText"));
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(AddManager.Instance);
        Assert.NotNull(Camera.Main(game.World));
        // Being a child of the player, the camera travels and turns with it.
        Assert.True(Camera.Main(game.World)!.Transform.IsChildOf(game.Player.Transform));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Start_then_keep_moving_drive_the_player_between_parts()
    {
        using var game = new InstalledGame();

        game.Press("StartButton");
        Assert.Equal(Moving, game.Player.CurentState);
        Assert.False(game.Shows(nameof(UI_IdleCanvas)));
        float z = game.Player.Transform.Position.Z;
        game.World.RunSeconds(1f);
        // One second of running adds 4 units to the measured start; comparing to one decimal
        // absorbs the size of a frame step.
        Assert.Equal(z + 4f, game.Player.Transform.Position.Z, 1);

        // The request is accepted because the player is Moving; from Idle it would be ignored and
        // the wheel would stay hidden.
        game.Player.SetState(Casting);
        Assert.True(game.Shows(SpellWheelScreen.Name));
        game.CastOnceAndKeepMoving();
        Assert.Equal(Moving, game.Player.CurentState);
        Assert.False(game.Shows(SpellWheelScreen.Name));
    }

    [Fact]
    public void When_dead_and_nothing_is_pressed_the_level_restarts_after_three_seconds()
    {
        // The stored level counts from zero and the label from one, so 2 reads "Level 3". Finding
        // the same text after the restart shows that dying neither advances nor resets the level.
        using var game = new InstalledGame(storedLevel: 2);
        game.Press("StartButton");
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        Assert.Equal(Dead, game.Player.CurentState);
        Assert.True(game.Shows(nameof(DeathUIController)));
        // Taken after the death, so loads made while the game was set up do not count towards the
        // restart.
        int loads = game.World.Scenes.LoadCount;

        // With about 0.1 s left the text still says 1, so the remaining time is rounded up. The
        // next 0.2 s crosses the three-second limit.
        game.World.RunSeconds(2.9f);
        Assert.Equal(loads, game.World.Scenes.LoadCount);
        Assert.Equal("Restarting in 1", game.TextOf("CountdownText"));
        game.World.RunSeconds(0.2f);
        game.WaitForScene();

        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(Idle, game.Player.CurentState);
        Assert.Equal("Level 3", game.TextOf("LevelText"));
    }

    [Fact]
    public void A_respawn_without_a_video_shows_the_notice_and_the_countdown_goes_on()
    {
        // The seed settles whether a video is ready. This test passes false for "not ready" and
        // the next respawn test passes true, which keeps both outcomes repeatable.
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, false));
        game.Press("StartButton");
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        Assert.False(game.Shows("VideoNotReadyText"));

        game.Press("RespawnButton");
        game.World.RunSeconds(0.05f);

        Assert.True(game.Shows("VideoNotReadyText"));
        Assert.Equal(Dead, game.Player.CurentState);
        // About 2.95 s remain here, which rounds up to 3.
        Assert.Equal("Restarting in 3", game.TextOf("CountdownText"));
        int loads = game.World.Scenes.LoadCount;
        // Together with the 0.05 s above this makes 3.15 s since the death, so the failed respawn
        // must not have stopped the countdown.
        game.World.RunSeconds(3.1f);
        Assert.True(game.World.Scenes.LoadCount > loads);
    }

    [Fact]
    public void A_respawn_with_a_video_runs_on_and_the_countdown_stands_still_meanwhile()
    {
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        game.Press("StartButton");
        game.World.RunSeconds(0.5f);
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        int loads = game.World.Scenes.LoadCount;
        // Timeline from the death: the button is pressed at 2.5 s, the player is still dead at 3.4
        // s and runs again at 3.6 s. The video therefore lasts about one second, and a countdown
        // that kept running would have restarted the level at 3 s.
        game.World.RunSeconds(2.5f);

        game.Press("RespawnButton");
        game.World.RunSeconds(0.9f);
        Assert.Equal(Dead, game.Player.CurentState); // the video still plays; 3 s have passed since death
        Assert.Equal("Watching the video…", game.TextOf("CountdownText"));
        game.World.RunSeconds(0.2f);

        Assert.Equal(Moving, game.Player.CurentState);
        Assert.False(game.Shows(nameof(DeathUIController)));
        // An unchanged count proves the run goes on in the same scene instead of a reloaded one.
        Assert.Equal(loads, game.World.Scenes.LoadCount);
    }

    [Fact]
    public void After_a_win_the_win_screen_appears_late_and_going_on_leads_to_the_next_level()
    {
        using var game = new InstalledGame();
        game.Press("StartButton");
        game.Player.SetState(Win);
        // The win screen is due five seconds after the state change: hidden at 4.9 s, shown at 5.1
        // s.
        game.World.RunSeconds(4.9f);
        Assert.False(game.Shows(WinScreen.CanvasName));
        game.World.RunSeconds(0.2f);
        Assert.Equal("Level 1 cleared!", game.TextOf(WinScreen.LevelTextName));

        game.Press(WinScreen.LoseBonusButtonName);
        Assert.Contains("goingToNextLevel", game.Infos);
        game.World.RunSeconds(2.6f);
        game.WaitForScene();

        // Clearing the first level, index 0, stores index 1, which the label shows as "Level 2".
        Assert.Equal(1, game.World.Prefs.GetInt("curentLVL"));
        Assert.Equal("Level 2", game.TextOf("LevelText"));
        // A second scene has been loaded by now, so a manager that was kept and also created again
        // would be counted twice.
        Assert.Single(game.World.FindAll<AddManager>());
    }

    [Theory]
    [InlineData("levels/level_03.json: field \"parts[2].settings\" names \"TrioRing9\", which is not a part settings asset")]
    [InlineData("No levels were found in the game's content.")]
    public void Content_that_cannot_be_loaded_is_shown_and_logged_instead_of_a_level(string message)
    {
        // The delegate stands in for level loading. The "No levels" case returns an empty list, so
        // that text has to come from the game itself; the other case throws, and the exception's
        // message must reach the screen unchanged.
        using var game = new InstalledGame(() => message.StartsWith("No levels") ? [] : throw new InvalidDataException(message));

        var screen = game.World.FindFirst<ContentErrorScreen>();
        Assert.NotNull(screen);
        Assert.Equal(message, screen.Message);
        Assert.Contains(game.Errors, e => e.Contains(message));
        Assert.Null(game.World.FindFirst<PlayerStateManager>());
        // A camera is needed even without a level, although the usual one hangs on the player,
        // which does not exist here.
        Assert.NotNull(Camera.Main(game.World));
    }

    [Fact]
    public void While_casting_the_wheel_keeps_to_the_lower_half_so_the_part_ahead_stays_in_view()
    {
        using var game = new InstalledGame();
        game.Player.SetState(Moving);
        game.Player.SetState(Casting);
        game.World.UI.Layout();

        var screen = game.World.FindObject(SpellWheelScreen.Name)!;
        float h = game.World.Screen.Height, w = game.World.Screen.Width;
        foreach (var graphic in screen.GetComponentsInChildren<Runeway.Engine.UI.Graphic>(includeInactive: true))
        {
            var rect = graphic.RectTransform.ScreenRect;
            // Screen y grows upwards, so YMax is the top edge and must not pass half the height.
            // Inactive graphics are measured too, since they may appear later during casting.
            Assert.True(rect.YMax <= h * 0.5f, $"{graphic.Name} reaches up to {rect.YMax} of {h}");
            Assert.True(rect.X >= 0f && rect.XMax <= w, $"{graphic.Name} leaves the screen sideways: {rect}");
        }
    }

    [Theory]
    [InlineData(Idle, "StartButton")]
    [InlineData(Casting, "KeepMovingButton")]
    [InlineData(Dead, "RespawnButton")]
    [InlineData(Win, WinScreen.ClaimButtonName)]
    [InlineData(Win, WinScreen.LoseBonusButtonName)]
    public void Each_screen_button_lies_on_screen_and_is_the_topmost_thing_under_its_centre(Core.PlayerStateKeys state, string buttonName)
    {
        using var game = new InstalledGame();
        // Idle accepts only Moving, so the other states are reached through it.
        if (state != Idle) game.Player.SetState(Moving);
        if (state is not (Idle or Moving)) game.Player.SetState(state);
        // Waits out the five-second delay of the win screen; before that its buttons are not on
        // show.
        if (state == Win) game.World.RunSeconds(5.1f);
        if (state == Casting) game.CastOnce();
        game.World.UI.Layout();

        var button = game.World.FindObject(buttonName)!.GetComponent<Runeway.Engine.UI.Button>()!;
        var rect = button.TargetGraphic!.RectTransform.ScreenRect;
        // Limiting the left edge to the screen width minus the button's width keeps the right edge
        // on screen as well.
        Assert.InRange(rect.X, 0f, game.World.Screen.Width - rect.Width);
        Assert.InRange(rect.Y, 0f, game.World.Screen.Height - rect.Height);
        Assert.True(rect.Width > 100f && rect.Height > 50f, $"{buttonName} is {rect}");
        var top = game.World.UI.Topmost(rect.Center);
        Assert.NotNull(top);
        // Another graphic lying over the centre, such as a label or a panel, would be returned
        // instead of the button and fail the test.
        Assert.Same(button.GameObject, top.GameObject);
    }
}
