/*
 * Plays the chest of closed slots shown after a win: what each tap costs, where the super prize
 * lies, which buttons appear and what reaches the prize screen. Most tests start from AtChest,
 * which wins a game with a given number of stored keys, while the two that vary the seed install
 * and win the game themselves. From there Tap presses a slot's button and runs a frame, and the
 * tests compare the panel's slots with KeyManager and CurencyManager. Those managers are read
 * through static members, so the expected numbers always refer to the game just installed.
 */
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;
using Runeway.Game.Tests.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Screens;

public sealed class ChestPanelTests
{
    /// <summary>
    /// Reaches the chest by way of WinScreenTests.Won. A null videos becomes a single true, meaning
    /// a keys video that is ready. The beforeInstall hook suits files and preferences the game
    /// reads while starting, and beforeWin suits changes to data that exists only once it is
    /// installed.
    /// </summary>
    private static InstalledGame AtChest(int keys, bool[]? videos = null, Action<Runeway.Engine.Core.World>? beforeInstall = null, Action<InstalledGame>? beforeWin = null) =>
        WinScreenTests.Won(0, videos ?? [true], storedKeys: keys, beforeInstall: beforeInstall, beforeWin: beforeWin);

    private static UI_ChestPanel Panel(InstalledGame game) => game.World.FindFirst<UI_ChestPanel>()!;

    /// <summary>
    /// Goes through the slot's button, as a player would, and runs one frame so that the result can
    /// be read straight afterwards. Slots count from 0.
    /// </summary>
    private static void Tap(InstalledGame game, int slot)
    {
        var button = game.World.FindObject(ChestScreen.SlotName(slot))!.GetComponent<Button>()!;
        button.Press();
        game.World.RunFrames(1);
    }

    /// <summary>
    /// Both visibilities as one pair, skip first, so a single assertion catches either button
    /// appearing too early.
    /// </summary>
    private static (bool Skip, bool Keys) Buttons(InstalledGame game) => (game.Shows(ChestScreen.SkipButtonName), game.Shows(ChestScreen.KeysButtonName));

    /// <summary>Every item file of the catalogue, owned: no magic is left to win.</summary>
    private static void OwnEverything(Runeway.Engine.Core.World world)
    {
        string items = Path.Combine(world.DataFolder, "itemData");
        Directory.CreateDirectory(items);
        for (int i = 0; i <= 6; i++)
        {
            // The doubled dollar sign keeps single braces as plain JSON and makes double braces
            // the interpolation. Only mx_0 is marked selected, so the seven files describe one
            // choice among owned items.
            File.WriteAllText(Path.Combine(items, $"itemData_mx_{i}.dt"), $$"""{"itemID":"mx_{{i}}","videoWached":0,"purchased":true,"selected":{{(i == 0 ? "true" : "false")}}}""");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_slot_costs_a_key_and_the_super_prize_is_in_exactly_one_of_all_the_slots(int seed)
    {
        // One key for each slot, stored before the install so that the whole chest can be opened
        // without the video.
        using var game = new InstalledGame(seed: seed, beforeInstall: w => w.Prefs.SetInt(KeyManager.KeysKey, ChestScreen.SlotCount));
        game.Press("StartButton");
        game.Player.SetState(PlayerStateKeys.Win);
        game.World.RunSeconds(5.1f);
        var panel = Panel(game);

        for (int i = 0; i < ChestScreen.SlotCount; i++)
        {
            Tap(game, i);
            Assert.Equal(ChestScreen.SlotCount - i - 1, KeyManager.KeysLeft);
            Assert.True(panel.Slots[i].IsOpened);
        }
        // The log entry must occur once across all the openings; a second super prize would add
        // another.
        Assert.Single(game.Infos, i => i == "SuperPrizeOpened");
        Assert.True(panel.SuperPrizeOpened);
        // The others hold one of the ordinary gem prizes, with their number shown.
        var gems = panel.Slots.Select(s => s.ValueShown).Where(v => v is not null).Select(v => int.Parse(v!)).ToList();
        // The slot with the super prize shows no number here, so its null is filtered out and one
        // value fewer than the slots remains. The sum below then also proves that this slot added
        // no gems.
        Assert.Equal(ChestScreen.SlotCount - 1, gems.Count);
        Assert.All(gems, g => Assert.Contains(g, ChestScreen.GemPrizes));
        Assert.Equal(gems.Sum(), CurencyManager.PrizeCurency);
    }

    [Fact]
    public void The_chances_of_the_super_prize_follow_the_slots_still_closed()
    {
        // Over many chests, the super prize is found at each opening about equally often: 1/6 each.
        var found = new int[ChestScreen.SlotCount];
        // Each seed is one chest opened from the first slot on, and the loop stops at the super
        // prize, so found[i] counts the chests where it lay in slot i.
        for (int seed = 1; seed <= 60; seed++)
        {
            using var game = new InstalledGame(seed: seed, beforeInstall: w => w.Prefs.SetInt(KeyManager.KeysKey, ChestScreen.SlotCount));
            game.Press("StartButton");
            game.Player.SetState(PlayerStateKeys.Win);
            game.World.RunSeconds(5.1f);
            var panel = Panel(game);
            for (int i = 0; i < ChestScreen.SlotCount; i++)
            {
                Tap(game, i);
                if (panel.SuperPrizeOpened)
                {
                    found[i]++;
                    break;
                }
            }
        }
        // A total of 60 means that no chest hid its super prize. With six slots the mean is 10 a
        // slot, and the bounds of 2 and 22 leave room for chance; fixed seeds make the counts
        // repeatable.
        Assert.Equal(60, found.Sum());
        // A draw that favoured the first slots (or never reached the last) would show here.
        Assert.All(found, f => Assert.InRange(f, 2, 22));
    }

    [Fact]
    public void Three_keys_open_three_slots_then_the_skip_and_the_keys_video_show_and_a_fourth_tap_spends_nothing()
    {
        using var game = AtChest(3);
        Assert.Equal((false, false), Buttons(game));
        Tap(game, 0);
        Tap(game, 1);
        Assert.Equal((false, false), Buttons(game));
        Tap(game, 2);
        Assert.Equal((true, true), Buttons(game));

        // No key is left, so the tap must change neither the slot, the key count nor the number of
        // opened slots.
        Tap(game, 3);
        Assert.False(Panel(game).Slots[3].IsOpened);
        Assert.Equal(0, KeyManager.KeysLeft);
        Assert.Equal(3, Panel(game).OpenedSlots);
    }

    [Fact]
    public void An_opened_slot_ignores_taps_and_spends_no_key()
    {
        using var game = AtChest(3);
        Tap(game, 0);
        var shown = Panel(game).Slots[0].ValueShown;
        // Calls Open on the slot itself, bypassing the button, so the slot's own guard is tested
        // as well as the button being disabled.
        Panel(game).Slots[0].Open();
        game.World.RunFrames(1);
        Assert.Equal(2, KeyManager.KeysLeft);
        Assert.Equal(1, Panel(game).OpenedSlots);
        Assert.Equal(shown, Panel(game).Slots[0].ValueShown);
        Assert.False(game.World.FindObject(ChestScreen.SlotName(0))!.GetComponent<Button>()!.IsClickable);
    }

    /// <summary>
    /// A ready video returns all three keys and hides both buttons. One that is not ready leaves 0
    /// keys, brings both buttons back and shows the notice.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, false)]
    [InlineData(false, 0, true, true)]
    public void The_keys_video_gives_the_spent_keys_back_or_says_it_was_not_ready(bool ready, int keysAfter, bool skipAfter, bool notice)
    {
        using var game = AtChest(3, [ready]);
        // The keys button appears only after the last key is spent, so all three must go first.
        for (int i = 0; i < 3; i++) Tap(game, i);
        game.Press(ChestScreen.KeysButtonName);
        Assert.False(game.Shows(ChestScreen.KeysButtonName));
        game.World.RunSeconds(1.2f);

        Assert.Equal(keysAfter, KeyManager.KeysLeft);
        Assert.Equal(skipAfter, game.Shows(ChestScreen.SkipButtonName));
        Assert.Equal(!ready, game.Shows(ChestScreen.KeysButtonName));
        Assert.Equal(notice, game.Shows(ChestScreen.VideoNotReadyName));
        // The chest's key row shows the keys held.
        var keys = game.World.FindObject("ChestKeys")!.GetComponent<UI_KeyStorageIndicator>()!;
        // A white key icon stands for a key held, so counting white ones compares the row with
        // KeyManager.
        Assert.Equal(keysAfter, keys.Slots.Count(s => s.Color == Runeway.Engine.Mathematics.Color.White));
    }

    [Fact]
    public void All_slots_open_and_no_key_left_leaves_only_the_skip()
    {
        using var game = AtChest(3, [true]);
        for (int i = 0; i < 3; i++) Tap(game, i);
        game.Press(ChestScreen.KeysButtonName);
        game.World.RunSeconds(1.2f);
        // The video gave back three keys, which pay for slots 3 to 5 and leave none. With nothing
        // closed, more keys would be useless, so only the skip remains.
        for (int i = 3; i < ChestScreen.SlotCount; i++) Tap(game, i);

        Assert.Equal(0, KeyManager.KeysLeft);
        Assert.Equal((true, false), Buttons(game));
        Assert.True(Panel(game).SuperPrizeOpened);
    }

    [Fact]
    public void With_every_magic_owned_the_super_prize_is_one_of_the_chest_s_gem_prizes_offered_on_the_prize_screen()
    {
        using var game = AtChest(ChestScreen.SlotCount, beforeInstall: OwnEverything);
        var panel = Panel(game);
        // The type stays Item although the content is gems, and that is what sends it to the prize
        // screen instead of straight into the gem total.
        Assert.Equal(PrizeType.Item, panel.SuperPrize!.type);
        var gems = Assert.IsType<CurencyPrizeSO>(panel.SuperPrize.PrizeItem);
        Assert.Contains(PrizeManager.PrizeBundle!, e => e.ChestPrize && e.PrizeItem == gems);

        for (int i = 0; !panel.SuperPrizeOpened; i++) Tap(game, i);
        Assert.True(game.Shows(PrizeCollectingScreen.CanvasName));
        Assert.Same(gems, game.World.FindFirst<UI_PrizeCollectingCanvas>()!.Prize);
    }

    [Fact]
    public void With_no_chest_prize_in_the_bundle_the_super_prize_is_three_times_the_largest_gem_prize()
    {
        // The flags are cleared after the install, when the bundle exists, and before the win, so
        // the chest chooses its super prize without them.
        using var game = AtChest(ChestScreen.SlotCount, beforeWin: _ =>
        {
            foreach (var entry in PrizeManager.PrizeBundle!) entry.ChestPrize = false;
        });
        var panel = Panel(game);
        Assert.Equal(PrizeType.Curency, panel.SuperPrize!.type);
        Assert.Equal(3 * ChestScreen.GemPrizes.Max(), panel.SuperPrize.amount);
        Assert.Same(HudSprites.GemIcon, game.World.FindObject(ChestScreen.BestPrizeName)!.GetComponent<Image>()!.Sprite);

        for (int i = 0; i < ChestScreen.SlotCount; i++) Tap(game, i);
        // The largest ordinary prize is 100, so three times that shows as 300, a value no other
        // slot can have.
        var super = Assert.Single(panel.Slots, s => s.ValueShown == "300");
        Assert.Equal(300 + panel.Slots.Where(s => s != super).Sum(s => int.Parse(s.ValueShown!)), CurencyManager.PrizeCurency);
        // Gems, not an offer: the prize screen stays shut.
        Assert.False(game.Shows(PrizeCollectingScreen.CanvasName));
    }

    [Fact]
    public void A_magic_super_prize_shows_its_picture_without_a_number_and_offers_it_on_the_prize_screen()
    {
        using var game = AtChest(ChestScreen.SlotCount);
        var panel = Panel(game);
        Assert.Equal(PrizeType.Item, panel.SuperPrize!.type);
        var magic = Assert.IsType<Runeway.Game.Spells.MagicSO>(panel.SuperPrize.PrizeItem, exactMatch: false);
        Assert.Equal(magic.ItemImageColor, game.World.FindObject(ChestScreen.BestPrizeName)!.GetComponent<Image>()!.Color);

        // The index moves on after each tap, so it ends one past the winning slot: found on the
        // third tap, i is 3 and the slot is 2.
        int i = 0;
        while (!panel.SuperPrizeOpened) Tap(game, i++);
        Assert.Null(panel.Slots[i - 1].ValueShown);
        Assert.Same(magic.MainItemSprite, panel.Slots[i - 1].Picture!.Sprite);
        Assert.True(game.Shows(PrizeCollectingScreen.CanvasName));
        Assert.Same(magic, game.World.FindFirst<UI_PrizeCollectingCanvas>()!.Prize);
    }

    [Fact]
    public void The_skip_leaves_the_chest_for_the_usual_win_screen_and_the_keys_left_are_stored_on_going_on()
    {
        using var game = AtChest(4);
        // Four taps use up the four stored keys, so the value expected in the preferences at the
        // end is 0.
        for (int i = 0; i < 4; i++) Tap(game, i);
        game.Press(ChestScreen.SkipButtonName);
        game.World.RunFrames(1);
        Assert.False(game.Shows(ChestScreen.ScreenName));
        Assert.True(game.Shows(WinScreen.BaseScreenName));

        game.Press(WinScreen.LoseBonusButtonName);
        game.World.RunFrames(1);
        Assert.Equal(0, game.World.Prefs.GetInt(KeyManager.KeysKey));
    }
}
