using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class WinScreenTests
{
    private static InstalledGame WonWithGems(int gems, bool videoReady, int storedKeys = 0)
    {
        var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, videoReady), beforeInstall: w => w.Prefs.SetInt(KeyManager.KeysKey, storedKeys));
        game.Press("StartButton");
        for (int i = 0; i < gems; i++) CurencyManager.CollectCurencyObject(game.World.CreateObject("Gem").AddComponent<Curency_Gem>());
        game.Player.SetState(PlayerStateKeys.Win);
        game.World.RunSeconds(5.1f);
        return game;
    }

    [Fact]
    public void The_bonus_video_banks_the_level_gems_three_times_and_goes_on()
    {
        using var game = WonWithGems(10, videoReady: true);
        Assert.Equal("Gems this level: 10", game.TextOf("GemsText"));

        game.Press(Runeway.Game.Hud.MinimalWinScreen.BonusButtonName);
        game.World.RunSeconds(1.1f);

        Assert.Contains("goingToNextLevel", game.Infos);
        Assert.Equal(530, CurencyManager.CurentCurency);
    }

    [Fact]
    public void A_bonus_video_not_ready_says_so_and_leaves_both_buttons()
    {
        using var game = WonWithGems(10, videoReady: false);

        game.Press(Runeway.Game.Hud.MinimalWinScreen.BonusButtonName);
        game.World.RunSeconds(0.1f);

        Assert.Equal("No video is ready; try again", game.TextOf("NoticeText"));
        Assert.DoesNotContain("goingToNextLevel", game.Infos);
        Assert.True(game.World.FindObject("NextLevelButton")!.GetComponent<Button>()!.Interactable);
        Assert.Equal(1, CurencyManager.CollectedPlexer);
    }

    [Fact]
    public void Without_gems_there_is_nothing_to_multiply()
    {
        using var game = WonWithGems(0, videoReady: true);

        Assert.False(game.World.FindObject(Runeway.Game.Hud.MinimalWinScreen.BonusButtonName)!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Three_keys_held_on_a_win_call_for_the_chest(int storedKeys, bool chest)
    {
        using var game = new InstalledGame(beforeInstall: w => w.Prefs.SetInt(KeyManager.KeysKey, storedKeys));
        game.Press("StartButton");
        KeyManager.CollectKey(game.World.CreateObject("Key").AddComponent<KeyObject>());
        game.Player.SetState(PlayerStateKeys.Win);
        game.World.RunSeconds(5.1f);

        Assert.Equal(chest, game.Infos.Any(i => i.EndsWith("keys held: the bonus chest is called", StringComparison.Ordinal)));
        Assert.Equal(chest ? "3 keys: the bonus chest awaits" : "", game.TextOf("NoticeText"));
    }
}
