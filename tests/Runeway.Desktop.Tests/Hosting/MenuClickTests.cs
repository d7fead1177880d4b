/*
 * Plays the game in its own process with injected mouse input, and judges it by the lines it
 * reports and the files it leaves in its data folder. Each test first calls MeasureControls, which
 * builds the same screens in an in-process world and returns the centres of the controls. Start
 * then launches the host on a temporary folder, Click turns a centre into window coordinates, and
 * Stop ends the host and checks how it ended. The measured world and the real window must have the
 * same size, or the clicks land beside the controls.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.GameFlow;
using Runeway.Game.Menus;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>
/// The settings and the death screen in a real window, with real mouse clicks from outside: the
/// language switched in the settings holds at once and at the next start; a death left alone
/// restarts the level when the countdown runs out.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MenuClickTests
{
    /// <summary>
    /// Shared by the measured world, the --size argument and the y flip in Click, so a change here
    /// keeps all three in step.
    /// </summary>
    private const int Width = 720, Height = 1280;

    /// <summary>Where the engine lays out the named controls on a 720 x 1280 game area (y up), opening what leads to them.</summary>
    private static Dictionary<string, Vector2> MeasureControls()
    {
        using var world = new World(WorldOptions.ForTests(language: "en"));
        world.Screen.Resize(Width, Height);
        // Set before Install, and to the value the launched games get in their prefs.json, so both
        // build their screens from the same saved state.
        world.Prefs.SetInt("EduComp", 1);
        GameSetup.Install(world);
        world.RunFrames(3);
        world.UI.Layout();
        var found = new Dictionary<string, Vector2>();
        // A control that is missing or renamed throws here, so the test fails before a window is
        // opened.
        void Take(string name) => found[name] = world.FindObject(name)!.GetComponent<RectTransform>()!.ScreenCenter;
        Take("StartButton");
        Take(PauseMenu.CornerButtonName);
        // The search includes inactive objects because the settings are still hidden. The start
        // and corner buttons are measured before this, while nothing is open over them.
        world.FindFirst<SettingsScreen>(includeInactive: true)!.Show();
        // The settings have only just been shown, so their buttons need another layout pass before
        // their centres can be read.
        world.UI.Layout();
        Take(SettingsScreen.LanguageButtonName("ru"));
        Take(SettingsScreen.BackButtonName);
        return found;
    }

    /// <summary>
    /// Takes a point in game coordinates, y up, while the window counts y down from its top: a
    /// centre at y 1000 becomes 1280 - 1000 = 280.
    /// </summary>
    private static void Click(string window, Vector2 game)
    {
        XInput.Run("mousemove", "--window", window, ((int)MathF.Round(game.X)).ToString(), ((int)MathF.Round(Height - game.Y)).ToString());
        XInput.Run("mousedown", "1");
        // Holds the button over several frames, since a press and release between two reads of the
        // button state would go unseen.
        Thread.Sleep(300);
        XInput.Run("mouseup", "1");
    }

    /// <summary>
    /// Returns once the start screen is up, so a caller can click at once. The caller disposes the
    /// process. With prefs null the folder is used as it stands, which lets a second start read
    /// what the first one saved.
    /// </summary>
    private static (DesktopProcess.Running Process, string Window) Start(string data, string? prefs = null)
    {
        if (prefs is not null) File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var process = DesktopProcess.Start(["--size", $"{Width}x{Height}", "--data-dir", data]);
        string window = XInput.WaitForWindow(process);
        // Raised so that another window does not lie over it and take the clicks, which go to
        // whatever is under the pointer.
        XInput.Run("windowraise", window);
        XInput.Run("windowfocus", "--sync", window);
        process.WaitFor(">>>Win canvas set"); // the last of the player's states is made: the start screen is up
        return (process, window);
    }

    /// <summary>
    /// Gives the last input a moment to be handled, then asks for a clean close and allows 30
    /// seconds for it.
    /// </summary>
    private static void Stop(DesktopProcess.Running process)
    {
        Thread.Sleep(300);
        process.Terminate();
        var result = process.WaitForExit(30);
        Assert.True(result.Succeeded, $"the host did not end cleanly: {result.Describe()}");
    }

    [SkippableFact]
    public void The_settings_switch_the_language_at_once_and_keep_it_for_the_next_start()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var at = MeasureControls();
        using var folder = new TempFolder();
        var (process, window) = Start(folder.Path, "{\"EduComp\": 1}");
        using (process)
        {
            XInput.ClickUntil(() => SettingsShown(process),
                () => Click(window, at[PauseMenu.CornerButtonName]), "open the settings with the gear");
            XInput.ClickUntil(() => process.Said("Language set to ru"), () => Click(window, at[SettingsScreen.LanguageButtonName("ru")]), "choose Russian");
            XInput.ClickUntil(() => process.Said("Settings closed"), () => Click(window, at[SettingsScreen.BackButtonName]), "close the settings");
            Stop(process);
        }
        // Read only after the host has ended, so the check sees what the first run left on disk.
        Assert.Contains("\"language\": \"ru\"", File.ReadAllText(Path.Combine(folder.Path, GameSettings.FileName)));

        // No prefs are passed this time, so the language can only come from what the first run
        // saved in the folder.
        var (again, _) = Start(folder.Path);
        using (again)
        {
            again.WaitFor("Language: ru, as chosen in the settings");
            Stop(again);
        }
    }

    private static bool SettingsShown(DesktopProcess.Running process) => process.Said("Settings shown");

    [SkippableFact]
    public void A_death_left_alone_restarts_the_level_when_the_countdown_runs_out()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var at = MeasureControls();
        using var folder = new TempFolder();
        // Level 4 opens with an enemy caster: standing there without a shield, the runner falls.
        var (process, window) = Start(folder.Path, "{\"curentLVL\": 3, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2}");
        using (process)
        {
            XInput.ClickUntil(() => process.Said("current state is PlayerMovingState"), () => Click(window, at["StartButton"]), "start the run from Start");
            process.WaitFor("current state is PlayerDeadState", seconds: 60);
            // The line was already reported once when the start screen came up, so a plain wait
            // would return at once. Counting first and asking for one more, 1 + 1 = 2, makes the
            // wait hold out for a new build.
            int builds = process.Times(">>>Win canvas set");
            // 3 s of countdown, then the level is built again and waits at its start screen.
            process.WaitFor(">>>Win canvas set", seconds: 20, times: builds + 1);
            // Still one press of Start and one death: the level was rebuilt without a click, and
            // the new run has not begun by itself.
            Assert.Equal(1, process.Times("Pressed Start"));
            Assert.Equal(1, process.Times("current state is PlayerDeadState"));
            Stop(process);
        }
        // The saved level index is the one the run began with, so a death neither advances nor
        // resets progress.
        Assert.Contains("\"curentLVL\": 3", File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));
    }

    [SkippableFact]
    public void The_run_pauses_by_itself_when_another_window_takes_the_focus()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var at = MeasureControls();
        using var folder = new TempFolder();
        using var other = new TempFolder();
        var (process, window) = Start(folder.Path, "{\"curentLVL\": 1, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2}");
        using (process)
        {
            XInput.ClickUntil(() => process.Said("current state is PlayerMovingState"), () => Click(window, at["StartButton"]), "start the run from Start");
            // Rules out an earlier pause, so the line awaited below must come from losing the
            // focus.
            Assert.False(process.Said("Paused"));
            // The second window runs on a data folder of its own, so the two processes do not
            // write over each other's files.
            using (var demo = DesktopProcess.Start(["--demo", "--size", "360x640", "--data-dir", other.Path]))
            {
                string demoWindow = XInput.WaitForWindow(demo);
                XInput.Run("windowfocus", "--sync", demoWindow);
                process.WaitFor("Paused", seconds: 15);
                Stop(demo);
            }
            // Back in the window the game stays paused until the player resumes.
            XInput.Run("windowfocus", "--sync", window);
            // Something that must not happen can only be checked after giving it time to happen.
            Thread.Sleep(500);
            Assert.False(process.Said("Resumed"));
            Stop(process);
        }
    }
}
