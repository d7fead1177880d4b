/*
 * Checks the shipped item, prize and bundle files, and that wrong ones are refused with a message
 * a content author can act on. A test reads the shipped files into a dictionary, replaces or adds
 * an entry in memory and loads the result. Faults within a file throw a ContentException from
 * Load, whereas a clash between files shows up later, as the LoadError of the level's content.
 */
using System.Text;
using Runeway.Game.Assets;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Assets;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Economy;

public sealed class EconomyContentTests : WorldTest
{
    private static Dictionary<string, byte[]> Shipped() => MemoryContentSource.ReadFolder(InstalledGame.ShippedContent);

    private GameContent Load(Dictionary<string, byte[]> files) => GameContent.Load(new MemoryContentSource(files), World.Templates, GameAssets.Rules);

    /// <summary>
    /// The test framework creates the class anew for each test, so the templates are registered
    /// before Load hands them to the content.
    /// </summary>
    public EconomyContentTests() => GameTemplates.Register(World);

    [Fact]
    public void The_shipped_items_use_every_rarity_and_both_ways_of_buying_and_the_bundles_order_prizes_differently()
    {
        var content = Load(Shipped());
        var magics = content.All<MagicSO>().ToList();

        Assert.Equal(7, magics.Count);
        Assert.Equal(Enum.GetValues<Core.ItemRarity>().ToHashSet(), magics.Select(m => m.Rarity).ToHashSet());
        Assert.Contains(magics, m => m.VideosToPurchased > 0);
        // An item with a video count above 0 is unlocked by videos; the others need a price in
        // gems.
        Assert.Contains(magics, m => m.VideosToPurchased <= 0 && m.Price > 0);
        Assert.True(content.All<CurencyPrizeSO>().Count() >= 3);
        // Joining the identifiers in order makes two bundles with the same prizes in another order
        // count as different.
        var orders = content.All<PrizeBundleSO>().Select(b => string.Join(",", b.ItemPrizeData.Select(e => e.PrizeItem!.ItemID))).ToList();
        Assert.True(orders.Count >= 3);
        Assert.Equal(orders.Count, orders.Distinct().Count());
        Assert.Null(LevelSceneContent.Loaded(content).LoadError);
    }

    /// <summary>
    /// The rows cover a missing folder, an unknown name, a folder that holds no items, and no
    /// reference at all.
    /// </summary>
    [Theory]
    [InlineData("\"storm\"", "\"folder/name\" of an asset in magics/ or gems/")]
    [InlineData("\"magics/nothing\"", "no magic named \"nothing\"")]
    [InlineData("\"spells/arcane_bolt\"", "\"folder/name\" of an asset in magics/ or gems/")]
    [InlineData("null", "every entry names the item it offers")]
    public void A_bundle_entry_names_its_item_as_folder_and_name(string reference, string message)
    {
        var files = Shipped();
        files["bundles/bundle_a.json"] = Encoding.UTF8.GetBytes($$"""{"_itemPrizeData":[{"PrizeItem":{{reference}},"LevelComplition":true}]}""");

        var e = Assert.Throws<ContentException>(() => Load(files));

        Assert.Contains("bundles/bundle_a.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_items_of_one_kind_with_one_number_are_refused_naming_both_files()
    {
        var files = Shipped();
        // The new file takes the number 1 that gem_chest has. Loading still succeeds, because each
        // file is valid alone.
        files["gems/gem_twin.json"] = Encoding.UTF8.GetBytes("""{"_itemID":1,"_curencyPrice":10}""");

        var scene = LevelSceneContent.Loaded(Load(files));

        Assert.Contains("gems/gem_chest.json and gems/gem_twin.json", scene.LoadError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("gems/gem_pouch.json", """{"_itemID":0,"_curencyPrice":0}""", "a gem prize gives 1 gem or more")]
    [InlineData("gems/gem_pouch.json", """{"_itemID":-3,"_curencyPrice":10}""", "out of range")]
    [InlineData("magics/ember.json", null, "\"_curencyPrice\"")]
    public void Item_numbers_and_prices_out_of_range_are_refused(string file, string? json, string message)
    {
        var files = Shipped();
        // A null text means the shipped file is used with its price changed to -5. The replacement
        // needs the exact text with 1500; if that file changes, nothing is replaced and the
        // expected exception does not come.
        files[file] = json is null
            ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(files[file]).Replace("\"_curencyPrice\": 1500", "\"_curencyPrice\": -5"))
            : Encoding.UTF8.GetBytes(json);

        var e = Assert.Throws<ContentException>(() => Load(files));

        Assert.Contains(file, e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
