/*
 * Covers the prize side of the economy: which bundle a device is given, which prize of it is
 * offered next, and what a watched video grants. A test fills an EconomyRig with bundles, starts
 * it, and then asks the static members of PrizeManager. The order matters: bundles, and a stored
 * index where a test needs one, must be in place before Start. The drawn index lives in the
 * world's Prefs under PrizeManager.BundleKey, which is how a later scene finds the same bundle
 * again.
 */
using Runeway.Game.Economy;
using Runeway.Game.Screens;

namespace Runeway.Game.Tests.Economy;

public sealed class PrizeTests
{
    /// <summary>
    /// Keeps the entries in the order given, which the tests on the order of offers rely on. Level
    /// and Chest say separately where a prize may be offered.
    /// </summary>
    private static PrizeBundleSO Bundle(string name, params (ItemSO Item, bool Level, bool Chest)[] entries) => new()
    {
        AssetName = name,
        _itemPrizeData = [.. entries.Select(e => new ItemPrizeData { PrizeItem = e.Item, LevelComplition = e.Level, ChestPrize = e.Chest })],
    };

    /// <summary>
    /// The bundles have the same content, a level prize of Ember, so only their index tells them
    /// apart. The rig is returned unstarted, which lets a caller write Prefs first.
    /// </summary>
    private static EconomyRig WithBundles(int bundles, int seed = 1)
    {
        var rig = new EconomyRig(seed);
        for (int i = 0; i < bundles; i++) rig.Bundles.Add(Bundle("b" + i, (rig.Ember, true, false)));
        return rig;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_new_device_draws_a_bundle_from_the_start_index_on_and_keeps_it(int seed)
    {
        // With three bundles and a start index of 1, only the indices 1 and 2 may come out. The
        // seeds repeat the draw with different luck.
        using var rig = WithBundles(3, seed).Start(startIndex: 1);
        int drawn = rig.World.Prefs.GetInt(PrizeManager.BundleKey, -1);
        Assert.InRange(drawn, 1, 2);

        // A second manager in the same world plays the part of the next scene. It must take the
        // index already in Prefs instead of drawing anew.
        rig.World.CreateObject("PrizesOfTheNextScene").AddComponent<PrizeManager>(p => { p._bundles = rig.Bundles; p._actualStartIndexBunddle = 1; });
        Assert.Equal(drawn, rig.World.Prefs.GetInt(PrizeManager.BundleKey, -1));
        Assert.Same(rig.Bundles[drawn].ItemPrizeData, PrizeManager.PrizeBundle);
    }

    /// <summary>
    /// The valid indices are 0 to 2, so 5 lies past the end and -1 before the start. Both must be
    /// replaced in Prefs, not merely ignored.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void A_stored_bundle_that_no_longer_exists_is_drawn_again(int stored, int startIndex)
    {
        using var rig = WithBundles(3);
        // Written before Start, so that the manager meets the bad index when it first chooses.
        rig.World.Prefs.SetInt(PrizeManager.BundleKey, stored);
        rig.Start(startIndex: startIndex);

        Assert.InRange(rig.World.Prefs.GetInt(PrizeManager.BundleKey, -1), 0, 2);
    }

    [Fact]
    public void A_start_index_past_the_bundles_falls_back_to_the_first()
    {
        // Two bundles have the indices 0 and 1, so a start index of 4 leaves nothing to draw from.
        using var rig = WithBundles(2).Start(startIndex: 4);

        Assert.Equal(0, rig.World.Prefs.GetInt(PrizeManager.BundleKey, -1));
    }

    [Fact]
    public void No_bundles_offer_no_prize_and_stop_nothing()
    {
        // An empty list must end in null prizes and a warning, not in an exception from Start or
        // from the two lookups.
        using var rig = WithBundles(0).Start();

        Assert.Null(PrizeManager.GetFirstAvailableLevelPrizeData());
        Assert.Null(PrizeManager.GetFirstAvailableChestPrizeData());
        Assert.Contains(rig.Warnings, w => w.StartsWith(">>>PM>>> no prize bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void Magic_prizes_come_in_bundle_order_until_owned_then_gem_prizes_at_random()
    {
        using var rig = new EconomyRig();
        rig.Bundles.Add(Bundle("b", (rig.Ember, true, false), (rig.Storm, true, false), (rig.SmallGems, true, false), (rig.BigGems, true, true)));
        rig.Start();

        Assert.Same(rig.Ember, PrizeManager.GetFirstAvailableLevelPrizeData()!.PrizeItem);
        // The flag is set directly on the item's data, so ownership changes without a price or a
        // video being involved.
        rig.Pair(rig.Ember).Data.purchased = true;
        Assert.Same(rig.Storm, PrizeManager.GetFirstAvailableLevelPrizeData()!.PrizeItem);
        rig.Pair(rig.Storm).Data.purchased = true;
        // Both magics are owned by now, so only the gem prizes are left. If the two are equally
        // likely, 40 draws miss one of them about twice in a million million runs.
        var gems = Enumerable.Range(0, 40).Select(_ => PrizeManager.GetFirstAvailableLevelPrizeData()!.PrizeItem).ToHashSet();
        Assert.Equal(new HashSet<ItemSO?> { rig.SmallGems, rig.BigGems }, gems);
        // The chest offers only what is flagged for it: here one gem prize.
        Assert.Same(rig.BigGems, PrizeManager.GetFirstAvailableChestPrizeData()!.PrizeItem);
    }

    [Fact]
    public void An_owned_magic_or_one_not_in_the_bundle_opens_no_prize_screen()
    {
        using var rig = new EconomyRig();
        rig.Bundles.Add(Bundle("b", (rig.Ember, true, true)));
        rig.Start();
        var screen = rig.World.CreateObject("PrizeScreen").AddComponent<UI_PrizeCollectingCanvas>();
        // Hidden at first, so that ActiveSelf shows whether SuperPrizeOpen opened it.
        screen.GameObject.SetActive(false);
        rig.World.FindFirst<PrizeManager>()!._prizeCollectingCanvas = screen;

        PrizeManager.SuperPrizeOpen(rig.Storm);
        Assert.False(screen.GameObject.ActiveSelf);
        rig.Pair(rig.Ember).Data.purchased = true;
        PrizeManager.SuperPrizeOpen(rig.Ember);
        Assert.False(screen.GameObject.ActiveSelf);

        // Only the ownership is turned back, and the same call now opens the screen. This shows
        // that the refusal just before came from the ownership and not from a screen that was
        // wired wrongly.
        rig.Pair(rig.Ember).Data.purchased = false;
        PrizeManager.SuperPrizeOpen(rig.Ember);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Same(rig.Ember, screen.Prize);
        Assert.Same(rig.Ember, PrizeManager.ItemAsPrize);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_magic_prize_is_granted_and_written_only_after_a_watched_video(bool videoReady, bool granted)
    {
        // The seed is picked so that the video's readiness comes out as the case asks.
        using var rig = new EconomyRig(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, videoReady));
        rig.Bundles.Add(Bundle("b", (rig.Ember, true, true)));
        rig.Start();
        PrizeManager.SuperPrizeOpen(rig.Ember);

        Assert.Equal(granted, rig.Await(PrizeManager.TryGetPrizeByAddWatch()));
        // The item file is read below, so pending saves have to finish first.
        rig.SettleSaves();

        Assert.Equal(granted, rig.Pair(rig.Ember).Purchased);
        // The file is checked as well as the memory: a grant that was never written would be lost
        // at the next start, and a refused one must not reach the disk.
        Assert.Equal(granted, File.ReadAllText(rig.ItemFile(rig.Ember)).Contains("\"purchased\":true", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gem_prize_adds_to_the_level_and_is_banked_with_it()
    {
        using var rig = new EconomyRig(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        rig.Bundles.Add(Bundle("b", (rig.BigGems, true, true)));
        rig.Start();
        PrizeManager.SuperPrizeOpen(rig.BigGems);

        Assert.True(rig.Await(PrizeManager.TryGetPrizeByAddWatch()));

        // The prize of 900 is held apart from the 500 already owned, and the potential sum is 500
        // + 900 = 1400.
        Assert.Equal((900, 500, 1400), (CurencyManager.PrizeCurency, CurencyManager.CurentCurency, CurencyManager.PotencialCurency));
    }
}
