/*
 * Walks through the game's menus by pressing buttons by name, and keeps numbered pictures of the
 * screens on the way. ObstacleStage owns the window and the world, and time moves only when the
 * test asks for frames, so a press needs frames after it before its effect can be checked or
 * pictured. The asserts show that the walk reached the expected states; the pictures themselves
 * are not compared with anything.
 */
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Menus;

namespace Runeway.Desktop.Tests;

/// <summary>
/// The corner control, the pause screen, the settings with the reset's confirmation and the death
/// screen in a real window, in two languages at the portrait size and a small one. The pictures are
/// kept in runeway-menu-looks/ under the temporary folder (or the folder RUNEWAY_LOOKS_DIR names).
/// </summary>
[Collection(DisplayCollection.Name)]
public class MenuLooksTests
{
    [SkippableTheory]
    [InlineData("en", 720, 1280)]
    [InlineData("ru", 720, 1280)]
    [InlineData("de", 360, 640)]
    public void Stage_the_pause_the_settings_and_the_death_screen(string language, int width, int height)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new ObstacleStage(3, width, height, "runeway-menu-looks", language: language);
        // All cases write to one folder, so language and size go into the name, as in
        // en_720x1280_04_paused.png; otherwise a later case would overwrite an earlier one's
        // pictures.
        string prefix = $"{language}_{width}x{height}";
        stage.Frames(20);
        var menu = stage.World.FindFirst<PauseMenu>()!;
        // The corner button has two roles: a gear that opens the settings while the player idles,
        // and the pause control once the player moves. The presses below depend on which one is
        // current.
        Assert.True(menu.CornerIsGear);
        stage.Shot($"{prefix}_00_idle_gear");

        Press(stage, PauseMenu.CornerButtonName);
        stage.Frames(2);
        Assert.True(stage.World.FindFirst<SettingsScreen>()!.IsShown);
        stage.Shot($"{prefix}_01_settings_from_idle");
        Press(stage, SettingsScreen.ResetButtonName);
        stage.Frames(2);
        stage.Shot($"{prefix}_02_reset_confirmation");
        Press(stage, SettingsScreen.CancelResetName);
        Press(stage, SettingsScreen.BackButtonName);

        stage.MakePlayerSturdy();
        stage.Player.SetState(PlayerStateKeys.Moving);
        stage.Frames(30);
        Assert.False(menu.CornerIsGear);
        stage.Shot($"{prefix}_03_running_pause_control");
        Press(stage, PauseMenu.CornerButtonName);
        stage.Frames(2);
        Assert.True(menu.IsPaused);
        stage.Shot($"{prefix}_04_paused");
        Press(stage, PauseMenu.SettingsButtonName);
        stage.Frames(2);
        stage.Shot($"{prefix}_05_settings_from_pause");
        Press(stage, SettingsScreen.BackButtonName);
        Press(stage, PauseMenu.ResumeButtonName);
        Assert.False(menu.IsPaused);

        // The stage heals a sturdy player only after a frame has run, so death must take hold in
        // this call or in the first frame. The assert below shows that the state stays Dead even
        // though the healing is still on.
        stage.Player.PlayerComponent!.HealthContainer!.SetHP(0);
        stage.Frames(40);
        Assert.Equal(PlayerStateKeys.Dead, stage.Player.CurentState);
        stage.Shot($"{prefix}_06_death_countdown");
        Press(stage, DeathUIController.RespawnButtonName);
        stage.Frames(3);
        stage.Shot($"{prefix}_07_death_respawn_asked");
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(5)]
    public void Stage_the_wait_after_the_finish(int level)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new ObstacleStage(level, 720, 1280, "runeway-menu-looks");
        stage.Frames(10);
        stage.MakePlayerSturdy();
        // Run to the finish as the bot would not be needed for: every part is skipped over.
        for (int part = 0; part < 40 && stage.Player.CurentState != PlayerStateKeys.Win; part++) stage.RunToNextPart();
        // The loop also stops after 40 parts, so this tells a real finish from a run that gave up.
        Assert.Equal(PlayerStateKeys.Win, stage.Player.CurentState);
        // At 1/60 s a frame, the two pictures fall about 0.8 s and 3 s after the finish. Their
        // names count levels from 1, so level 5 gives finish_06.
        stage.Frames(50);
        stage.Shot($"finish_{level + 1:00}_a_early");
        stage.Frames(130);
        stage.Shot($"finish_{level + 1:00}_b_late");
    }

    /// <summary>
    /// Calls the button itself instead of sending a mouse click, so its place in the window does
    /// not matter. A missing object and an object without a Button fail alike, and the frame at the
    /// end lets the world react.
    /// </summary>
    private static void Press(ObstacleStage stage, string name)
    {
        var button = stage.World.FindObject(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is not on screen");
        Assert.True(button.Press(), $"'{name}' did not take the press");
        stage.Frames(1);
    }
}
