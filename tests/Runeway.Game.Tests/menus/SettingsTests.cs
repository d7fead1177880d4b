/*
 * Plays whole runs of an installed game against a data folder and checks which settings outlive a
 * launch, a damaged file, a host or command-line choice and a progress reset. Settings live in one
 * file and progress in prefs.json and the item files, so each test seeds or reads those on disk
 * and then looks at the running world. Seeding has to happen before the game is installed, either
 * in a folder passed to it or through the beforeInstall callback.
 */
using Runeway.Engine.Device;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Menus;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Menus;

public sealed class SettingsTests
{
    [Fact]
    public void The_settings_are_kept_in_their_own_file_across_a_relaunch()
    {
        using var folder = new TempFolder();
        // The block disposes the first game before its files are read and before the second launch
        // opens the same folder.
        using (var game = new InstalledGame(folder.Path))
        {
            game.Press(PauseMenu.CornerButtonName); // the gear, on the start screen
            game.Press(SettingsScreen.LanguageButtonName("de"));
            Assert.Equal(SystemLanguage.German, TextLocalizator.LanguageCode);
            // At once, on the screens showing and under them.
            Assert.Equal("Einstellungen", game.TextOf("SettingsTitle"));
            Assert.Equal("Level 1", game.TextOf("LevelText"));
            // Five presses on the volume button bring it down to half, which the world holds as
            // 0.5 and the screen shows as 50%.
            for (int i = 0; i < 5; i++) game.Press(SettingsScreen.VolumeDownName);
            game.Press(SettingsScreen.SoundButtonName);
            Assert.True(game.World.Audio.Muted);
            Assert.Equal(0.5f, game.World.Audio.Volume, 3);
            Assert.Equal("50%", game.TextOf(SettingsScreen.VolumeValueName));
            // Headless there is no window to make fullscreen.
            var fullscreen = game.World.FindObject(SettingsScreen.FullscreenButtonName)!;
            // "Aus" is German for off, so the label must follow the language picked a few presses
            // earlier.
            Assert.Equal("Aus", fullscreen.Transform.Find("Text")!.GameObject.GetComponent<Runeway.Engine.UI.Label>()!.Text);
            Assert.False(fullscreen.GetComponent<Runeway.Engine.UI.Button>()!.Interactable);
        }
        // ReadAllText throws when the file is missing, so the first run must also have written its
        // progress by now.
        var progress = File.ReadAllText(Path.Combine(folder.Path, "prefs.json"));
        Assert.DoesNotContain("volume", progress);
        Assert.DoesNotContain("language", progress);

        using (var again = new InstalledGame(folder.Path))
        {
            Assert.Equal(SystemLanguage.German, TextLocalizator.LanguageCode);
            Assert.True(again.World.Audio.Muted);
            Assert.Equal(0.5f, again.World.Audio.Volume, 3);
            // The language is read through a static member, which could still hold the first
            // game's value; this log line shows that the second launch took it from the stored
            // settings.
            Assert.Contains("Language: de, as chosen in the settings", again.Infos);
        }
    }

    /// <summary>
    /// Both contents get the file set aside, but they differ in what survives. The first yields
    /// nothing, so volume and mute take their defaults. The second has an unreadable volume, which
    /// falls back to the default, while its "muted": 1 still counts.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"volume\": \"loud\", \"muted\": 1}")]
    public void A_broken_settings_file_is_set_aside_and_the_game_starts_with_what_it_can_read(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, GameSettings.FileName), content);
        using var game = new InstalledGame(folder.Path);
        // Only the prefix is compared, because the rest of the name varies.
        Assert.Contains(Directory.GetFiles(folder.Path), f => Path.GetFileName(f).StartsWith(GameSettings.FileName + ".broken-", StringComparison.Ordinal));
        Assert.Equal(GameSettings.DefaultVolume / 100f, game.World.Audio.Volume, 3);
        Assert.Equal(content.Contains("muted"), game.World.Audio.Muted);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(true, 0.9f, false)]
    public void The_stored_sound_applies_unless_the_host_chose_it_for_the_run(bool chosenByHost, float expectedVolume, bool expectedMuted)
    {
        // The callback runs before the settings are applied, so the stored 40 and mute compete
        // with the host's 0.9. Without the host's claim the result is 0.4 and muted; with it, 0.9
        // and sounding.
        using var game = new InstalledGame(beforeInstall: w =>
        {
            Directory.CreateDirectory(w.DataFolder);
            File.WriteAllText(Path.Combine(w.DataFolder, GameSettings.FileName), "{\"volume\": 40, \"muted\": 1}");
            w.Audio.Volume = 0.9f;
            w.Audio.ChosenByHost = chosenByHost;
        });
        Assert.Equal(expectedVolume, game.World.Audio.Volume, 3);
        Assert.Equal(expectedMuted, game.World.Audio.Muted);
    }

    [Fact]
    public void A_language_named_on_the_command_line_wins_over_the_stored_one_for_that_run()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, GameSettings.FileName), "{\"language\": \"fr\"}");
        // This game gets no folder of its own from the test, so the prepared file is copied into
        // the world's data folder before the install. The stored "fr" then has to lose to "ru".
        using var game = new InstalledGame(beforeInstall: w => CopyInto(w.DataFolder, Path.Combine(folder.Path, GameSettings.FileName), Path.Combine(w.DataFolder, GameSettings.FileName)), language: "ru");
        Assert.Equal(SystemLanguage.Russian, TextLocalizator.LanguageCode);
    }

    private static void CopyInto(string dataFolder, string file, string target)
    {
        Directory.CreateDirectory(dataFolder);
        // This overload of File.Copy throws if the target already exists, so the data folder must
        // not hold a settings file yet.
        File.Copy(file, target);
    }

    [Fact]
    public void Reset_progress_asks_first_then_forgets_only_this_folders_progress_and_starts_afresh()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        // The stored level counts from zero: 6 is shown as "Level 7". Both folders get the same
        // text, which is later compared whole for the untouched one.
        string progress = "{\"curentLVL\": 6, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2, \"keys\": 2}";
        File.WriteAllText(Path.Combine(other.Path, "prefs.json"), progress);
        Directory.CreateDirectory(Path.Combine(other.Path, GlobalItemManager.FolderName));
        string othersItem = Path.Combine(other.Path, GlobalItemManager.FolderName, "itemData_mx_1.dt");
        File.WriteAllText(othersItem, "{\"itemID\":\"mx_1\",\"videoWached\":0,\"purchased\":true,\"selected\":false}");
        File.WriteAllText(Path.Combine(folder.Path, "prefs.json"), progress);
        File.WriteAllText(Path.Combine(folder.Path, GameSettings.FileName), "{\"volume\": 50}");

        using var game = new InstalledGame(folder.Path);
        Assert.Equal("Level 7", game.TextOf("LevelText"));
        // Something owned and something set aside: the reset takes the first, leaves the second.
        Assert.True(GlobalItemManager.IsOwned("mx_0"));
        // The name no longer ends in .dt, which sets it apart from the live item files.
        string aside = Path.Combine(folder.Path, GlobalItemManager.FolderName, "itemData_mx_3.dt.broken-20260101T000000Z");
        File.WriteAllText(aside, "kept for a look");
        game.Press(PauseMenu.CornerButtonName);
        game.Press(SettingsScreen.ResetButtonName);
        // Opening the question must delete nothing; item files are still there until the confirm
        // button is pressed.
        Assert.True(Directory.EnumerateFiles(Path.Combine(folder.Path, GlobalItemManager.FolderName), "*.dt").Any());
        game.Press(SettingsScreen.CancelResetName);
        Assert.Equal("Level 7", game.TextOf("LevelText"));

        game.Press(SettingsScreen.ResetButtonName);
        // Counted before the press, so that a scene load started by the press itself is noticed
        // too.
        int loads = game.World.Scenes.LoadCount;
        game.Press(SettingsScreen.ConfirmResetName);
        // The wait is bounded, so a reset that never reloads the scene fails here instead of
        // hanging.
        Assert.True(game.World.RunUntil(() => game.World.Scenes.LoadCount > loads, 300));
        game.WaitForScene();

        Assert.Equal("Level 1", game.TextOf("LevelText"));
        Assert.Equal(CurencyManager.StartCurency, CurencyManager.PotencialCurency);
        Assert.Equal(0, KeyManager.KeysLeft);
        Assert.True(game.Shows(Runeway.Game.GameFlow.IntroductionCard.ButtonName));
        // The volume of 50 comes from the settings file, which a progress reset leaves alone.
        Assert.Equal(0.5f, game.World.Audio.Volume, 3);
        Assert.True(File.Exists(aside));
        Assert.Contains("Progress reset: preferences and item files deleted", game.Infos);
        // The other folder is as it was.
        Assert.Equal(progress, File.ReadAllText(Path.Combine(other.Path, "prefs.json")));
        Assert.True(File.Exists(othersItem));
    }
}
