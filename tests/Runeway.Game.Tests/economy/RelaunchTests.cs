using System.Diagnostics;
using Runeway.Engine.Core;
using Runeway.Game.Bot;
using Runeway.Game.GameFlow;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Economy;

/// <summary>Progress made over several levels, then the game quit and started again on the same data folder.</summary>
public sealed class RelaunchTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_relaunch_finds_the_gems_keys_level_and_magics_as_they_were_left()
    {
        // The first rewarded video is ready: the win's multiplier is paid.
        int seed = WorldTest.SeedFor(AddManager.RewardReadyAbove, true);
        const int pickup = 70, pickups = 3, firstPrize = 150, secondPrize = 400;
        int afterWins;
        ActualItemData bought;
        using (var game = new InstalledGame(_folder.Path, seed))
        {
            Assert.Equal(CurencyManager.StartCurency, CurencyManager.CurentCurency);

            // The first level: gems picked up (by hand and by the runner on the track) and a prize,
            // won, the pickups multiplied for a video.
            for (int i = 0; i < pickups; i++) TakeGem(game.World, pickup);
            CurencyManager.CollectPrizeCurency(true, firstPrize);
            Win(game, level: 0);
            int firstPickups = CurencyManager.OnLevelCurency;
            Assert.True(firstPickups > pickup * pickups, "the runner took none of the track's gems");
            ClaimInTheMiddleBand(game);
            NextLevelLoaded(game, level: 1);
            int afterFirst = CurencyManager.StartCurency + firstPickups * UI_BonusIndicator.PlexerAt(0f) + firstPrize;
            Assert.Equal(afterFirst, CurencyManager.CurentCurency);

            // The second level: its gems and a prize, won and left without the bonus.
            CurencyManager.CollectPrizeCurency(true, secondPrize);
            Win(game, level: 1);
            afterWins = afterFirst + CurencyManager.OnLevelCurency + secondPrize;
            game.Press(WinScreen.LoseBonusButtonName);
            NextLevelLoaded(game, level: 2);
            Assert.Equal((afterWins, 2), (CurencyManager.CurentCurency, KeyManager.KeysLeft));

            // A magic bought with the gems and taken into hand at once (the play's own warnings are not this test's).
            var played = game.Warnings.ToList();
            bought = GlobalItemManager.ActualItemData.Where(p => p.ItemSO is MagicSO && !p.Purchased && !p.PurchasingByVideo && p.ItemSO.Price <= afterWins)
                .OrderBy(p => p.ItemSO.Price).First();
            Assert.True(CurencyManager.TryPurchase(new PurchaseData(bought)));
            Assert.True(game.World.FindFirst<PlayerItemContainer>()!.TrySelect(bought.ItemSO));
            Settle(game.World, () => !GlobalItemManager.IsSaving && !game.World.Prefs.HasUnsavedChanges
                && CurencyCheck.TryRead(game.World.Prefs.GetString(CurencyManager.curencyCode), out int stored) && stored == afterWins - bought.ItemSO.Price);
            Assert.Equal(played, game.Warnings);
        }

        // The game quit; a new one starts on the same folder.
        using var again = new InstalledGame(_folder.Path, seed);
        Assert.Equal(afterWins - bought.ItemSO.Price, CurencyManager.CurentCurency);
        Assert.Equal(2, KeyManager.KeysLeft);
        Assert.Equal(2, LevelManager.GetCurentLevelID());
        Assert.Equal(
            [again.World.FindFirst<GlobalItemManager>()!.DefaultItems[0].ItemID, bought.ItemSO.ItemID],
            GlobalItemManager.ActualItemData.Where(p => p.Purchased).Select(p => p.ItemSO.ItemID).Order());
        var player = again.World.FindFirst<PlayerItemContainer>()!;
        // The new world loaded the content afresh: its items are other objects with the same identifiers.
        Assert.Equal([bought.ItemSO.ItemID], player.SelectedItems.Select(i => i.ItemID));
        Assert.Equal(bought.ItemSO.ItemID, player._spellLoader!.ConnectedMagicSO?.ItemID);
        Assert.Empty(again.Warnings);
    }

    /// <summary>A gem taken as the runner's touch takes it, besides those hanging on the level's panels.</summary>
    private static void TakeGem(World world, int value)
    {
        var gem = world.CreateObject("Gem").AddComponent<Curency_Gem>(g => g._value = value);
        CurencyManager.CollectCurencyObject(gem);
    }

    /// <summary>The bot plays the level from the idle screen to the win, taking its key, until the win screen shows.</summary>
    private static void Win(InstalledGame game, int level)
    {
        Assert.Equal(level, LevelManager.GetCurentLevelID());
        var result = LevelCheck.Play(game.World, level);
        Assert.True(result.Won, result.ToString());
        Assert.True(result.KeyCollected, $"{result.LevelName}: the key was not picked up");
        Assert.True(game.World.RunUntil(() => game.Shows(WinScreen.ClaimButtonName), maxFrames: 600), "the win screen never showed within 10 s");
    }

    /// <summary>The marker held over the middle band (5x), then the claim pressed.</summary>
    private static void ClaimInTheMiddleBand(InstalledGame game)
    {
        var marker = game.World.FindObject(WinScreen.MarkerName)!;
        marker.GetComponent<UI_MarkerSwing>()!.Enabled = false;
        var rt = marker.GetComponent<Runeway.Engine.UI.RectTransform>()!;
        rt.AnchoredPosition = new System.Numerics.Vector2(0f, rt.AnchoredPosition.Y);
        game.World.RunFrames(1);
        game.Press(WinScreen.ClaimButtonName);
    }

    private static void NextLevelLoaded(InstalledGame game, int level)
    {
        Assert.True(game.World.RunUntil(() => LevelManager.GetCurentLevelID() == level && !game.World.Scenes.IsLoadPending, maxFrames: 600), $"level {level + 1} was not loaded within 10 s");
        game.WaitForScene();
    }

    /// <summary>Steps frames of no time until <paramref name="done"/> holds: the files are written in real time.</summary>
    private static void Settle(World world, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the purchase was not stored within 10 s");
            world.Step(0f);
            Thread.Sleep(1);
        }
    }
}
