/*
 * Runs the prize offer screen inside a whole installed game and checks what it shows, what
 * claiming or declining does and when it closes. Most tests start from Offering, which opens a
 * prize and steps one frame; they then press buttons by name, run the game's clock and read the
 * result back. The seed fixes beforehand whether a video is ready, so a claim's outcome is known.
 * The text builders are also called directly, and the final test reaches the screen through the
 * win screen's prize bar.
 */
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Screens;

public sealed class PrizeCollectingCanvasTests
{
    /// <summary>
    /// Starts a game and opens the screen on the catalogue item with this asset name; an unknown
    /// name throws at First. The caller owns the returned game and must dispose it.
    /// </summary>
    private static InstalledGame Offering(string itemAsset, bool[] videos, string language = "en")
    {
        // The flags say, in order, whether a video is ready, and SeedFor finds a seed whose draws
        // come out that way against RewardReadyAbove.
        var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, videos), language: language);
        // The catalogue is static state, so it is read after the game has been constructed.
        var item = GlobalItemManager.ActualItemData.Select(p => p.ItemSO).First(i => i.AssetName == itemAsset);
        PrizeManager.SuperPrizeOpen(item);
        game.World.RunFrames(1);
        return game;
    }

    /// <summary>
    /// Inactive objects are included so that the screen can still be reached while it is hidden.
    /// </summary>
    private static UI_PrizeCollectingCanvas Screen(InstalledGame game) => game.World.FindFirst<UI_PrizeCollectingCanvas>(includeInactive: true)!;

    [Theory]
    [InlineData("verdant", true)]
    [InlineData("gem_pouch", false)]
    public void A_magic_shows_in_its_circle_and_gems_as_their_picture(string asset, bool magic)
    {
        using var game = Offering(asset, [true]);
        Assert.True(game.Shows(PrizeCollectingScreen.CanvasName));
        Assert.Equal(magic, game.Shows("PrizeMagicCircle"));
        Assert.Equal(!magic, game.Shows("PrizeGemsImage"));
        Assert.Equal(magic, game.Shows("PrizeSpell0"));
        var item = Screen(game).Prize!;
        string name = game.TextOf(PrizeCollectingScreen.PrizeNameName);
        // The expected text follows the item's own type, not the magic flag: a magic shows its
        // localized name, and anything else must cast to a currency prize whose amount is shown.
        if (item is MagicSO m) Assert.Equal(TextLocalizator.GetNamedText(m.MagicName), name);
        else Assert.Equal($"Gems : <color=#F200FA>{((CurencyPrizeSO)item).Amount}</color>", name);
    }

    /// <summary>
    /// Channels become two hex digits, alpha included. In the second case 0.5 gives 80, because
    /// 127.5 rounds up to 128, so (0, 0.5, 1, 0.5) reads 0080FF80.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, 1f, 0f, 0f, 1f, "Rarity : <color=#FF0000FF>{0}</color>")]
    [InlineData(ItemRarity.Legendary, 0f, 0.5f, 1f, 0.5f, "Rarity : <color=#0080FF80>{0}</color>")]
    public void The_rarity_line_names_the_rarity_in_its_colour(ItemRarity rarity, float r, float g, float b, float a, string line)
    {
        using var t = new WorldTest();
        // RarityCaption needs texts to look up, so a bare world with a localizer is enough here.
        t.World.CreateObject(nameof(TextLocalizator)).AddComponent<TextLocalizator>();
        Assert.Equal(string.Format(line, TextLocalizator.RarityCaption(rarity)), UI_PrizeCollectingCanvas.RarityLine("Rarity", rarity, [new RarityColorData(rarity, new Color(r, g, b, a))]));
    }

    [Fact]
    public void A_rarity_without_a_colour_hides_the_rarity_line()
    {
        // The list holds a colour for Rare but none for Epic, and the result is null rather than
        // an uncoloured line.
        Assert.Null(UI_PrizeCollectingCanvas.RarityLine("Rarity", ItemRarity.Epic, [new RarityColorData(ItemRarity.Rare, Color.White)]));
        using var game = Offering("verdant", [true]);
        Assert.True(game.Shows(PrizeCollectingScreen.RarityTextName));
        // Emptying the colours and loading the same prize again shows that LoadPrize hides a line
        // that was visible a moment before.
        Screen(game)._rarityData = [];
        Screen(game).LoadPrize(Screen(game).Prize!);
        Assert.False(game.Shows(PrizeCollectingScreen.RarityTextName));
    }

    [Fact]
    public void The_gems_line_fills_in_the_amount() =>
        Assert.Equal("Gems : <color=#F200FA>25</color>", UI_PrizeCollectingCanvas.GemsLine("Gems", 25));

    [Fact]
    public void A_claimed_magic_is_owned_congratulated_and_the_screen_closes_after_its_delay()
    {
        using var game = Offering("verdant", [true]);
        var item = Screen(game).Prize!;
        Assert.False(game.Shows(PrizeCollectingScreen.GratzTextName));
        game.Press(PrizeCollectingScreen.ClaimButtonName);
        // The reward arrives some time after the press, so the claim is given 1.1 seconds before
        // ownership is checked.
        game.World.RunSeconds(1.1f);

        Assert.True(GlobalItemManager.Find(item)!.Purchased);
        Assert.True(game.Shows(PrizeCollectingScreen.GratzTextName));
        // Counted from the press, the screen must still show at the delay plus 0.9 s and be gone
        // at the delay plus 1.2 s. The delay therefore cannot start at the press itself.
        game.World.RunSeconds(UI_PrizeCollectingCanvas.CloseDelaySeconds - 0.2f);
        Assert.True(game.Shows(PrizeCollectingScreen.CanvasName));
        game.World.RunSeconds(0.3f);
        Assert.False(game.Shows(PrizeCollectingScreen.CanvasName));
    }

    [Fact]
    public void A_claimed_gem_prize_counts_for_the_level()
    {
        using var game = Offering("gem_pouch", [true]);
        int amount = ((CurencyPrizeSO)Screen(game).Prize!).Amount;
        game.Press(PrizeCollectingScreen.ClaimButtonName);
        game.World.RunSeconds(1.1f);
        Assert.Equal(amount, CurencyManager.PrizeCurency);
    }

    [Fact]
    public void A_claim_without_a_ready_video_says_so_keeps_the_screen_and_grants_nothing()
    {
        using var game = Offering("verdant", [false]);
        var item = Screen(game).Prize!;
        game.Press(PrizeCollectingScreen.ClaimButtonName);
        // The button is blocked straight after the press, so a second claim cannot start while the
        // first is pending; once the refusal is known it can be pressed again.
        Assert.False(game.World.FindObject(PrizeCollectingScreen.ClaimButtonName)!.GetComponent<Button>()!.IsClickable);
        game.World.RunSeconds(0.2f);

        Assert.False(GlobalItemManager.Find(item)!.Purchased);
        Assert.True(game.Shows(PrizeCollectingScreen.VideoNotLoadedName));
        Assert.False(game.Shows(PrizeCollectingScreen.GratzTextName));
        Assert.True(game.World.FindObject(PrizeCollectingScreen.ClaimButtonName)!.GetComponent<Button>()!.IsClickable);
        // The extra three seconds show that a refused claim does not start the delayed closing.
        game.World.RunSeconds(3f);
        Assert.True(game.Shows(PrizeCollectingScreen.CanvasName));
    }

    [Fact]
    public void Declining_hides_the_screen_at_once_and_grants_nothing()
    {
        using var game = Offering("verdant", [true]);
        var item = Screen(game).Prize!;
        game.Press(PrizeCollectingScreen.DeclineButtonName);
        Assert.False(game.Shows(PrizeCollectingScreen.CanvasName));
        // The seed has a ready video and this wait is longer than the 1.1 s a claim is given, so a
        // late grant would be caught.
        game.World.RunSeconds(1.2f);
        Assert.False(GlobalItemManager.Find(item)!.Purchased);
    }

    [Fact]
    public void A_new_offer_does_not_carry_the_last_one_s_congratulation()
    {
        using var game = Offering("verdant", [true]);
        game.Press(PrizeCollectingScreen.ClaimButtonName);
        game.World.RunSeconds(3f);
        // A different magic is offered the second time, since the first one has been claimed by
        // now.
        var next = GlobalItemManager.ActualItemData.Select(p => p.ItemSO).First(i => i.AssetName == "storm");
        PrizeManager.SuperPrizeOpen(next);
        game.World.RunFrames(1);
        Assert.True(game.Shows(PrizeCollectingScreen.CanvasName));
        Assert.False(game.Shows(PrizeCollectingScreen.GratzTextName));
        Assert.True(game.World.FindObject(PrizeCollectingScreen.ClaimButtonName)!.GetComponent<Button>()!.IsClickable);
    }

    [Fact]
    public void The_screen_follows_a_change_of_language()
    {
        using var game = Offering("gem_pouch", [true]);
        // The language changes while the screen is open, and one frame must be enough to rewrite
        // both labels.
        TextLocalizator.ChooseLanguage(Runeway.Engine.Device.SystemLanguage.Russian);
        game.World.RunFrames(1);
        Assert.StartsWith("Самоцветы : ", game.TextOf(PrizeCollectingScreen.PrizeNameName));
        Assert.StartsWith("Редкость : ", game.TextOf(PrizeCollectingScreen.RarityTextName));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(2, false)]
    public void A_level_that_fills_the_prize_bar_reveals_the_prize_and_offers_it(int level, bool offered)
    {
        // The stored level is one below the level played, so the cases stand for levels 5, 10 and
        // 3.
        using var game = Runeway.Game.Tests.Hud.WinScreenTests.Won(0, [true], storedLevel: level);
        var loader = game.World.FindFirst<UI_BaseWinPrizeLoader>()!;
        var image = game.World.FindObject("PrizeImage")!.GetComponent<Image>()!;
        Assert.Equal(UI_BaseWinPrizeLoader.Silhouette, image.Color);
        game.World.RunSeconds(1.7f);

        Assert.Equal(offered, game.Shows(PrizeCollectingScreen.CanvasName));
        // Without an offer the picture must stay a silhouette; with one it takes the item's own
        // colour.
        Assert.Equal(offered ? loader.Prize!.PrizeItem!.ItemImageColor : UI_BaseWinPrizeLoader.Silhouette, image.Color);
        if (offered) Assert.Same(loader.Prize!.PrizeItem, Screen(game).Prize);
    }
}
