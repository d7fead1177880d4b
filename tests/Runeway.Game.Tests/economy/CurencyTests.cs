/*
 * Checks the player's gems: the checked text in which a balance is stored, the gems and prizes
 * gathered in a level, the multiplier earned by a video, and purchases. CurencyCheck turns a
 * balance into text and back, while CurencyManager keeps the running amounts and stores that text
 * in the preferences. Gems of a level stay apart from the balance until OnLevelComplite banks
 * them, and ClearCurencyDataOnDeath drops them. Stored balances and prices are set before the rig
 * starts, and a test settles the saves before it reads an item file.
 */
using Runeway.Game.Economy;

namespace Runeway.Game.Tests.Economy;

public sealed class CurencyTests
{
    /// <summary>
    /// The stored number is scaled up, so for int.MaxValue it no longer fits an int; the round trip
    /// shows that the largest balance survives too.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(1220)]
    [InlineData(123_456_789)]
    [InlineData(int.MaxValue)]
    public void A_balance_written_with_its_check_reads_back(int balance)
    {
        Assert.True(CurencyCheck.TryRead(CurencyCheck.Write(balance), out int back));
        Assert.Equal(balance, back);
    }

    /// <summary>
    /// Each row breaks one rule of the text. The second value only names the case when the
    /// assertion fails, and the balance handed back must be 0, not a partly read number.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("A3500", "no B")]
    [InlineData("A3500B", "no check number")]
    [InlineData("AB5", "no scaled number")]
    [InlineData("A3501B5", "not a multiple of the scale")]
    [InlineData("A3500B4", "a check number that does not match")]
    [InlineData("A99999999999999999999B1", "too large to read")]
    [InlineData("Axyz5B1", "not a number")]
    [InlineData("A35000000000B0", "a balance past the largest whole number")]
    public void A_balance_edited_or_damaged_reads_as_no_gems(string stored, string what)
    {
        Assert.False(CurencyCheck.TryRead(stored, out int balance), what);
        Assert.Equal(0, balance);
    }

    [Fact]
    public void Only_the_text_after_the_last_A_counts()
    {
        // The junk holds an A of its own, so a reader starting at the first A would take the wrong
        // part.
        Assert.True(CurencyCheck.TryRead("junkA1" + CurencyCheck.Write(700), out int balance));
        Assert.Equal(700, balance);
    }

    [Fact]
    public void A_first_start_stores_500_gems_at_once()
    {
        using var rig = new EconomyRig().Start();

        Assert.Equal(500, CurencyManager.CurentCurency);
        Assert.Equal(CurencyCheck.Write(500), rig.World.Prefs.GetString(CurencyManager.curencyCode));
    }

    [Fact]
    public void A_hand_edited_balance_reads_as_0_and_says_so()
    {
        using var rig = new EconomyRig();
        // A balance that fails its check counts as 0 and not as a first start, so damaging the
        // text does not bring the 500 starting gems.
        rig.World.Prefs.SetString(CurencyManager.curencyCode, "A7000B0");
        rig.Start();

        Assert.Equal(0, CurencyManager.CurentCurency);
        Assert.Contains(rig.Warnings, w => w.Contains("A7000B0", StringComparison.Ordinal) && w.Contains("fail their check", StringComparison.Ordinal));
    }

    [Fact]
    public void Gems_of_the_level_are_banked_with_the_multiplier_and_prizes_added_once()
    {
        using var rig = new EconomyRig(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true));
        rig.World.Prefs.SetString(CurencyManager.curencyCode, CurencyCheck.Write(1000));
        rig.Start();
        // The multiplier applies to gems picked up, not to prizes: 40 gems times 3 is 120, plus
        // the 100 prize and the stored 1000 makes 1220. The 5000 passed with false is not counted.
        for (int i = 0; i < 40; i++) CurencyManager.CollectCurencyObject(Gem(rig));
        CurencyManager.CollectPrizeCurency(true, 100);
        CurencyManager.CollectPrizeCurency(false, 5000);

        rig.Await(CurencyManager.WannaGetPlexBonus(3, null, null));
        Assert.Equal(1220, CurencyManager.PotencialCurency);
        CurencyManager.OnLevelComplite();

        Assert.Equal(1220, CurencyManager.CurentCurency);
        // Banking resets the level's gems, the prizes and the multiplier, so the possible balance
        // equals the real one and nothing is counted twice.
        Assert.Equal(1220, CurencyManager.PotencialCurency);
        Assert.Equal((0, 0, 1), (CurencyManager.OnLevelCurency, CurencyManager.PrizeCurency, CurencyManager.CollectedPlexer));
        Assert.True(CurencyCheck.TryRead(rig.World.Prefs.GetString(CurencyManager.curencyCode), out int stored));
        Assert.Equal(1220, stored);
    }

    private static Curency_Gem Gem(EconomyRig rig) => rig.World.CreateObject("Gem").AddComponent<Curency_Gem>(g => g._value = 1);

    [Fact]
    public void A_lost_level_drops_its_gems_and_leaves_the_balance()
    {
        using var rig = new EconomyRig().Start();
        CurencyManager.CollectCurencyObject(Gem(rig));
        CurencyManager.CollectPrizeCurency(true, 100);

        CurencyManager.ClearCurencyDataOnDeath();

        Assert.Equal((500, 500, 0, 0, 1), (CurencyManager.CurentCurency, CurencyManager.PotencialCurency, CurencyManager.OnLevelCurency, CurencyManager.PrizeCurency, CurencyManager.CollectedPlexer));
    }

    /// <summary>
    /// The number asked for is limited to 2 to 5, so 1 becomes 2 and 7 becomes 5. Only the callback
    /// for success may run.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void The_bought_multiplier_is_kept_between_2_and_5(int asked, int applied)
    {
        using var rig = new EconomyRig(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true)).Start();
        bool able = false, unable = false;

        rig.Await(CurencyManager.WannaGetPlexBonus(asked, () => able = true, () => unable = true));

        Assert.Equal(applied, CurencyManager.CollectedPlexer);
        Assert.Equal((true, false), (able, unable));
    }

    [Fact]
    public void A_multiplier_whose_video_was_not_watched_stays_1()
    {
        // 4 is within the allowed range, so only the unwatched video can be what keeps the
        // multiplier at 1.
        using var rig = new EconomyRig(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, false)).Start();
        bool able = false, unable = false;

        rig.Await(CurencyManager.WannaGetPlexBonus(4, () => able = true, () => unable = true));

        Assert.Equal(1, CurencyManager.CollectedPlexer);
        Assert.Equal((false, true), (able, unable));
    }

    /// <summary>
    /// A price equal to the balance is enough: 500 from 500 leaves 0, while 501 is refused and
    /// leaves 500.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, true, 1)]
    [InlineData(501, false, 500)]
    public void A_purchase_needs_the_price_in_the_stored_balance(int price, bool bought, int left)
    {
        using var rig = new EconomyRig();
        rig.Storm._curencyPrice = price;
        rig.Start();
        // If these 5000 counted, the price of 501 would be covered and the last row would fail.
        // They also survive a purchase, so the possible balance is what is left plus 5000.
        CurencyManager.CollectPrizeCurency(true, 5000); // gems of the level do not count until banked
        int infosBefore = rig.Infos.Count();

        Assert.Equal(bought, CurencyManager.TryPurchase(new PurchaseData(rig.Pair(rig.Storm))));
        rig.SettleSaves();

        Assert.Equal(left, CurencyManager.CurentCurency);
        Assert.Equal(bought, rig.Pair(rig.Storm).Purchased);
        Assert.Equal(bought, File.ReadAllText(rig.ItemFile(rig.Storm)).Contains("\"purchased\":true", StringComparison.Ordinal));
        Assert.True(CurencyCheck.TryRead(rig.World.Prefs.GetString(CurencyManager.curencyCode), out int stored));
        Assert.Equal(left, stored);
        Assert.Equal(left + 5000, CurencyManager.PotencialCurency);
        if (!bought) Assert.Equal(infosBefore, rig.Infos.Count());
    }

    [Fact]
    public void A_purchase_is_on_disk_before_the_lowered_balance_is()
    {
        using var rig = new EconomyRig().Start();
        // Writes the starting balance to prefs.json, so there is an old text to compare with after
        // the purchase.
        rig.World.Prefs.Flush();
        string prefs = Path.Combine(rig.World.DataFolder, "prefs.json");
        string before = File.ReadAllText(prefs);

        Assert.True(CurencyManager.TryPurchase(new PurchaseData(rig.Pair(rig.Storm))));
        // The record is being written: the stored balance is still the old one.
        Assert.Equal(before, File.ReadAllText(prefs));
        // The item's record reaches the disk first and the lowered balance follows. Were the game
        // to stop between the two, the player would have the item and the old balance, not lose
        // gems for nothing.
        rig.SettleSaves();
        rig.Settle(() => !rig.World.Prefs.HasUnsavedChanges);

        Assert.Contains("\"purchased\":true", File.ReadAllText(rig.ItemFile(rig.Storm)), StringComparison.Ordinal);
        Assert.Contains(CurencyCheck.Write(0), File.ReadAllText(prefs), StringComparison.Ordinal);
    }

    [Fact]
    public void An_item_owned_already_is_not_bought_again()
    {
        using var rig = new EconomyRig().Start();
        var storm = rig.Pair(rig.Storm);

        Assert.True(CurencyManager.TryPurchase(new PurchaseData(storm)));
        Assert.False(CurencyManager.TryPurchase(new PurchaseData(storm)));
        // With an amount of 0 the empty balance would be enough, so this refusal can only come
        // from the item being owned already.
        Assert.False(CurencyManager.TryPurchase(new PurchaseData(rig.Pair(rig.Default)) { amount = 0 }));
        rig.SettleSaves();

        Assert.Equal(0, CurencyManager.CurentCurency);
    }
}
