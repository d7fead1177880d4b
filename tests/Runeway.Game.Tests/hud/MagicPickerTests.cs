/*
 * Drives the magic picker on the start card the way a player would, by pressing its buttons in an
 * installed game. Each test begins with a chosen sum of gems, browses to a magic by its asset
 * name, acts, and then reads captions, the gem balance or the saved item file. Actions that change
 * an item are followed by a wait for the scene before anything is read.
 */
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class MagicPickerTests
{
    private static InstalledGame Game(int gems, int seed = 1)
    {
        // The sum is written to the preferences before the game installs, so that it is already
        // there when the game starts.
        var game = new InstalledGame(seed: seed, tutorialDone: true, beforeInstall: w => w.Prefs.SetString(CurencyManager.curencyCode, CurencyCheck.Write(gems)));
        return game;
    }

    private static void BrowseTo(InstalledGame game, string magicName)
    {
        var picker = game.World.FindFirst<MinimalMagicPicker>()!;
        // Ten presses at most, so an unknown name ends in the failed check below instead of an
        // endless loop; a picker showing nothing yet counts as no match.
        for (int i = 0; i < 10 && picker.Shown?.AssetName != magicName; i++)
        {
            game.Press(MinimalMagicPicker.NextButtonName);
            game.World.RunFrames(1);
        }
        Assert.Equal(magicName, picker.Shown?.AssetName);
    }

    private static void Settle(InstalledGame game) => game.WaitForScene();

    private static string ActionText(InstalledGame game) => game.World.FindFirst<MinimalMagicPicker>()!._actionText!.Text;

    [Fact]
    public void The_start_card_shows_the_selected_magic_once_the_items_are_loaded()
    {
        using var game = Game(500);

        Assert.Equal("Apprentice's Arcana", game.TextOf("MagicNameText"));
        Assert.Equal("Selected", ActionText(game));
    }

    [Fact]
    public void A_magic_bought_with_gems_is_selected_and_cast_with_and_kept()
    {
        using var game = Game(2000);
        BrowseTo(game, "ember");
        Assert.Equal("Buy for 1500", ActionText(game));

        game.Press(MinimalMagicPicker.ActionButtonName);
        Settle(game);

        // 2000 gems less the price of 1500.
        Assert.Equal(500, CurencyManager.CurentCurency);
        Assert.Equal("ember", game.Player.GetComponent<SpellLoader>()!.ConnectedMagicSO!.AssetName);
        Assert.Equal("Selected", ActionText(game));
        string file = File.ReadAllText(Path.Combine(game.World.DataFolder, "itemData", "itemData_mx_1.dt"));
        // The whole file is compared, so field order and the spelling of the keys are part of what
        // must not change.
        Assert.Equal("""{"itemID":"mx_1","videoWached":0,"purchased":true,"selected":true}""", file);
    }

    [Fact]
    public void A_magic_the_player_cannot_afford_cannot_be_bought()
    {
        using var game = Game(500);
        BrowseTo(game, "ember");

        Assert.False(game.World.FindObject(MinimalMagicPicker.ActionButtonName)!.GetComponent<Runeway.Engine.UI.Button>()!.Interactable);
        Assert.Contains("1500 gems (you have 500)", game.TextOf("MagicStatusText"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_video_counts_towards_a_magic_unlocked_by_videos()
    {
        // The seed is picked so that the first video asked for is ready; otherwise the count could
        // not move from 0 to 1.
        using var game = Game(500, seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        BrowseTo(game, "frost");
        Assert.Contains("0 of 3 videos", game.TextOf("MagicStatusText"), StringComparison.Ordinal);

        game.Press(MinimalMagicPicker.ActionButtonName);
        game.World.RunSeconds(1.2f);
        Settle(game);

        Assert.Contains("1 of 3 videos", game.TextOf("MagicStatusText"), StringComparison.Ordinal);
    }
}
