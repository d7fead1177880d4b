/*
 * Plays the shop through its buttons in a whole installed game and checks the slots, the tabs, the
 * magic on view and the saved item files. Game prepares the gems and item files, Open presses the
 * shop button and a rarity tab, and Slot and Tap find and press a magic. Tests then wait for the
 * scene or a video and read the slot through Looks, which reduces it to price, icon and selection
 * mark. Item state is held both in static managers and on disk, so purchases are checked in both
 * places.
 */
using Runeway.Engine.Device;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Screens;

public sealed class ShopTests
{
    /// <summary>The game at level 3 (where the shop opens) with <paramref name="gems"/> and item files written before it starts.</summary>
    private static InstalledGame Game(int gems = 500, int seed = 1, params string[] itemFiles) =>
        new(seed: seed, storedLevel: 2, tutorialDone: true, beforeInstall: w =>
        {
            // The balance goes through CurencyCheck.Write to get the form in which it is stored,
            // not a bare number.
            w.Prefs.SetString(CurencyManager.curencyCode, CurencyCheck.Write(gems));
            string folder = Path.Combine(w.DataFolder, GlobalItemManager.FolderName);
            // WriteAllText does not create folders, so the folder must exist first; creating one
            // that is already there does no harm.
            Directory.CreateDirectory(folder);
            foreach (var json in itemFiles)
            {
                // Takes the id by position: splitting {"itemID":"mx_2",... at the quotes gives {,
                // itemID, a colon, then mx_2 at index 3. The itemID key must therefore come first
                // in the text.
                string id = json.Split('"')[3];
                File.WriteAllText(Path.Combine(folder, GlobalItemManager.FilePrefix + id + ".dt"), json);
            }
        });

    /// <summary>
    /// Opens the shop from the idle screen and returns it showing the wanted rarity. For Common no
    /// tab is pressed, because the shop opens there; the reopening test relies on that.
    /// </summary>
    private static ShopCanvas Open(InstalledGame game, ItemRarity rarity = ItemRarity.Common)
    {
        game.Press(UI_IdleCanvas.ShopButtonName);
        game.World.RunFrames(2);
        var shop = game.World.FindFirst<ShopCanvas>()!;
        Assert.True(shop.IsActiveAndEnabled);
        if (rarity != ItemRarity.Common) game.Press(ShopScreen.TabName(rarity));
        game.World.RunFrames(1);
        return shop;
    }

    /// <summary>
    /// Searches the slots of the rarity shown now. A tab press replaces the slots, so a slot kept
    /// from before it must be looked up again. Single throws if the magic is missing or listed
    /// twice.
    /// </summary>
    private static UI_ItemSlot Slot(ShopCanvas shop, string magic) =>
        shop.Slots.Single(s => s.ActualItemData!.ItemSO.AssetName == magic);

    private static void Tap(InstalledGame game, UI_ItemSlot slot)
    {
        // Press reports whether the button took the press, so a blocked slot fails here and not in
        // a later, less clear check.
        Assert.True(slot.GetComponent<Button>()!.Press());
        game.World.RunFrames(1);
    }

    /// <summary>What a slot shows: its price text (or null when the price area is hidden), the price's icon, the selection mark.</summary>
    private static (string? Price, string? Icon, bool Selected) Looks(UI_ItemSlot slot)
    {
        // Text and icon are read while the price area is active; a stale price left in a hidden
        // label counts as null.
        string? price = slot._priceObject!.ActiveSelf ? slot._itemPriceText!.Text : null;
        Sprite? icon = slot._priceObject.ActiveSelf ? slot._priceIcon!.Sprite : null;
        // The two shared sprites are recognised by reference and given short names. Another sprite
        // keeps its own name, which makes a failed comparison readable.
        string? iconName = icon is null ? null : ReferenceEquals(icon, HudSprites.GemIcon) ? "gem" : ReferenceEquals(icon, ShopSprites.Video) ? "video" : icon.Name;
        return (price, iconName, slot._selectionIcon!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Returns the raw text, so comparisons also cover key order and spelling. A record that was
    /// not written makes this throw.
    /// </summary>
    private static string ItemFile(InstalledGame game, string id) =>
        File.ReadAllText(Path.Combine(game.World.DataFolder, GlobalItemManager.FolderName, GlobalItemManager.FilePrefix + id + ".dt"));

    /// <summary>
    /// Gives a started video 1.3 s of game time and then waits for the scene, so that the count and
    /// the record can be checked afterwards.
    /// </summary>
    private static void WaitForVideo(InstalledGame game)
    {
        game.World.RunSeconds(1.3f);
        game.WaitForScene();
    }

    /// <summary>
    /// Ownership hides the price area, selected or not. Video prices read watched/needed: a file
    /// with one watched gives frost 1/3, and dawn at 4/5 is still locked. With no file, default
    /// starts out selected.
    /// </summary>
    public static TheoryData<ItemRarity, string, string?, string?, string?, bool> SlotStates => new()
    {
        // rarity, magic, its item file (null: as a first start makes it), price shown, icon, selected
        { ItemRarity.Common, "default", null, null, null, true },
        { ItemRarity.Rare, "ember", null, "1500", "gem", false },
        { ItemRarity.Rare, "frost", """{"itemID":"mx_2","videoWached":1,"purchased":false,"selected":false}""", "1/3", "video", false },
        { ItemRarity.Rare, "verdant", """{"itemID":"mx_4","videoWached":0,"purchased":true,"selected":false}""", null, null, false },
        { ItemRarity.Epic, "dawn", """{"itemID":"mx_6","videoWached":4,"purchased":false,"selected":false}""", "4/5", "video", false },
        { ItemRarity.Epic, "storm", null, "3000", "gem", false },
        { ItemRarity.Legendary, "void", """{"itemID":"mx_5","videoWached":0,"purchased":true,"selected":true}""", null, null, true },
    };

    [Theory]
    [MemberData(nameof(SlotStates))]
    public void A_slot_shows_ownership_selection_price_or_video_progress(ItemRarity rarity, string magic, string? file, string? price, string? icon, bool selected)
    {
        // A null file must not be passed on, because Game would wrap it in an array and fail when
        // splitting it.
        using var game = file is null ? Game() : Game(itemFiles: file);
        var shop = Open(game, rarity);

        Assert.Equal((price, icon, selected), Looks(Slot(shop, magic)));
    }

    /// <summary>
    /// The placeholder takes a slot too: Common and Legendary have 1 + 1 = 2 slots and fill one
    /// row, while Epic with 3 and Rare with 4 need a second row and so the bar.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, new[] { "default" }, false)]
    [InlineData(ItemRarity.Rare, new[] { "ember", "frost", "verdant" }, true)]
    [InlineData(ItemRarity.Epic, new[] { "storm", "dawn" }, true)]
    [InlineData(ItemRarity.Legendary, new[] { "void" }, false)]
    public void A_tab_lists_its_rarity_in_catalogue_order_with_the_placeholder_last_and_tints_the_background(ItemRarity rarity, string[] magics, bool scrolls)
    {
        using var game = Game();
        var shop = Open(game, rarity);
        // Two slots a row: the bar shows only for a second row, which the view does not hold.
        game.World.UI.Layout();
        // The bar depends on measured sizes, so a frame is run after the layout before looking at
        // it.
        game.World.RunFrames(1);
        Assert.Equal(scrolls, game.Shows(ShopScreen.ScrollbarName));

        // The placeholder is cut off the end, and the comparison is by sequence, so a changed
        // order fails as well.
        Assert.Equal(magics, shop.Slots.SkipLast(1).Select(s => s.ActualItemData!.ItemSO.AssetName));
        var last = shop.Slots[^1];
        Assert.IsType<NoItemSO>(last.ActualItemData!.ItemSO);
        Assert.Equal((null, null, false), Looks(last));
        var tint = RarityColorData.Defaults().Single(d => d.rarity == rarity).color;
        // The background takes the rarity's default colour with its alpha lowered by 0.1.
        Assert.Equal(tint.WithAlpha(tint.A - 0.1f), shop._storeBGImage!.Color);
        // The old list is gone, not hidden under the new one.
        Assert.Equal(shop.Slots.Count, shop._contentListRect!.GetComponentsInChildren<UI_ItemSlot>(includeInactive: true).Count);
    }

    [Fact]
    public void Buying_with_gems_owns_the_magic_without_selecting_it_and_a_second_tap_selects_it()
    {
        using var game = Game(gems: 2000);
        var shop = Open(game, ItemRarity.Rare);
        var ember = Slot(shop, "ember");

        Tap(game, ember);
        // Its own attack is known as soon as it is bought, before its record is written.
        Assert.Equal(EmberAttack(game), game.TextOf("SpellName" + SpellType.Attack));
        // The price and the item file are settled only after this wait, unlike the spell name
        // checked just before it.
        game.WaitForScene();

        // 2000 gems less the price of 1500 leave 500.
        Assert.Equal(500, CurencyManager.CurentCurency);
        Assert.Equal((null, null, false), Looks(ember));
        Assert.Equal("ember", shop.ShownMagic?.AssetName);
        Assert.Equal("""{"itemID":"mx_1","videoWached":0,"purchased":true,"selected":false}""", ItemFile(game, "mx_1"));
        // Buying leaves the player's magic alone; the second tap, on a magic now owned, is what
        // equips it.
        Assert.Equal("default", game.Player.GetComponent<SpellLoader>()!.ConnectedMagicSO!.AssetName);

        Tap(game, ember);
        game.WaitForScene();

        Assert.Equal((null, null, true), Looks(ember));
        Assert.Equal("ember", game.Player.GetComponent<SpellLoader>()!.ConnectedMagicSO!.AssetName);
        Assert.Equal("""{"itemID":"mx_1","videoWached":0,"purchased":true,"selected":true}""", ItemFile(game, "mx_1"));
        // Selection is exclusive: choosing ember must also clear the mark in default's data.
        Assert.False(GlobalItemManager.ActualItemData.Single(p => p.ItemSO.AssetName == "default").Selected);
        var rare = RarityColorData.Defaults().Single(d => d.rarity == ItemRarity.Rare).color.ToHexRGBA();
        Assert.Equal($"<color=#{rare}>Rare</color>", game.TextOf(ShopScreen.RarityTextName));
        Assert.Equal("Ember Pact", game.TextOf(ShopScreen.MagicNameName));

        // Back on the common tab the old selection's mark is gone.
        game.Press(ShopScreen.TabName(ItemRarity.Common));
        Assert.Equal((null, null, false), Looks(Slot(shop, "default")));
    }

    [Fact]
    public void Too_few_gems_buy_nothing_and_the_view_shows_the_magic_tapped()
    {
        // One gem short of the price of 1500, the closest balance that must still be refused.
        using var game = Game(gems: 1499);
        var shop = Open(game, ItemRarity.Rare);
        var ember = Slot(shop, "ember");

        Tap(game, ember);
        game.WaitForScene();

        Assert.Equal(1499, CurencyManager.CurentCurency);
        Assert.Equal(("1500", "gem", false), Looks(ember));
        Assert.False(GlobalItemManager.ActualItemData.Single(p => p.ItemSO.AssetName == "ember").Purchased);
        Assert.Equal("ember", shop.ShownMagic?.AssetName);
        Assert.Equal("Ember Pact", game.TextOf(ShopScreen.MagicNameName));
        // Guards the next check: if ember's attack were itself named like the unknown text,
        // finding that text on screen would prove nothing.
        Assert.NotEqual(UI_MagicCircle.UnknownSpellName, EmberAttack(game));
        Assert.Equal(UI_MagicCircle.UnknownSpellName, game.TextOf("SpellName" + SpellType.Attack));
    }

    /// <summary>
    /// Gives the attack's name in the current language, so the expectation is not tied to English
    /// text.
    /// </summary>
    private static string EmberAttack(InstalledGame game) =>
        TextLocalizator.GetNamedText(((MagicSO)GlobalItemManager.ActualItemData.Single(p => p.ItemSO.AssetName == "ember").ItemSO).FirstSpellOf(SpellType.Attack)!.SpellName);

    [Fact]
    public void Each_video_watched_counts_once_and_the_last_one_unlocks_the_magic()
    {
        // One ready draw is fixed for each of the three videos that frost needs.
        using var game = Game(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true, true, true));
        var shop = Open(game, ItemRarity.Rare);
        var frost = Slot(shop, "frost");

        foreach (var expected in new[] { "1/3", "2/3" })
        {
            Tap(game, frost);
            WaitForVideo(game);
            Assert.Equal((expected, "video", false), Looks(frost));
        }
        Tap(game, frost);
        WaitForVideo(game);

        Assert.Equal((null, null, false), Looks(frost));
        Assert.Equal("""{"itemID":"mx_2","videoWached":3,"purchased":true,"selected":false}""", ItemFile(game, "mx_2"));
        Assert.Equal("frost", shop.ShownMagic?.AssetName);
        // The balance is still the default 500, so unlocking by video costs no gems.
        Assert.Equal(500, CurencyManager.CurentCurency);
    }

    [Fact]
    public void A_video_that_is_not_ready_counts_nothing_and_the_notice_shows_for_a_moment()
    {
        using var game = Game(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, false, false, false, false));
        var shop = Open(game, ItemRarity.Rare);
        var frost = Slot(shop, "frost");

        Tap(game, frost);
        // Steps until the notice appears, 200 steps at most. The result is ignored because the
        // next assertion reports a notice that never came.
        game.World.RunUntil(() => game.Shows(ShopScreen.NoticeName), 200);

        Assert.True(game.Shows(ShopScreen.NoticeName));
        Assert.Equal("Video is not ready", game.TextOf(ShopScreen.NoticeName));
        Assert.Equal(("0/3", "video", false), Looks(frost));
        Assert.Equal("frost", shop.ShownMagic?.AssetName);
        game.World.RunSeconds(1.3f);
        Assert.False(game.Shows(ShopScreen.NoticeName));
    }

    [Fact]
    public void A_video_watched_while_another_rarity_is_shown_still_counts()
    {
        using var game = Game(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true, true, true));
        var shop = Open(game, ItemRarity.Rare);

        Tap(game, Slot(shop, "frost"));
        // Changing the tab replaces the slot that started the video, so the reward has to reach
        // the item's data and not depend on that slot.
        game.Press(ShopScreen.TabName(ItemRarity.Epic));
        WaitForVideo(game);

        // Read from the item data, since frost has no slot while Epic is shown.
        Assert.Equal(1, GlobalItemManager.ActualItemData.Single(p => p.ItemSO.AssetName == "frost").VideoWatched);
        game.Press(ShopScreen.TabName(ItemRarity.Rare));
        Assert.Equal(("1/3", "video", false), Looks(Slot(shop, "frost")));
    }

    [Fact]
    public void The_placeholder_cannot_be_selected()
    {
        using var game = Game();
        var shop = Open(game);

        // The placeholder is the last slot of a tab, here the one after default.
        Tap(game, shop.Slots[^1]);
        game.WaitForScene();

        Assert.Equal((null, null, true), Looks(Slot(shop, "default")));
        Assert.Equal("default", game.Player.GetComponent<SpellLoader>()!.ConnectedMagicSO!.AssetName);
        // No record may be saved for the placeholder either, so no file path may contain its
        // prefix.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(game.World.DataFolder, GlobalItemManager.FolderName)), f => f.Contains(NoItemSO.Prefix));
    }

    [Fact]
    public void The_shop_opens_on_the_common_magics_at_the_start_of_its_list_showing_the_selected_magic()
    {
        // The selected magic is Legendary, so the view must show a magic that the Common tab does
        // not list.
        using var game = Game(itemFiles: """{"itemID":"mx_5","videoWached":0,"purchased":true,"selected":true}""");
        var shop = Open(game, ItemRarity.Epic);
        var list = game.World.FindObject(ShopScreen.ListName)!.GetComponent<ScrollView>()!;
        // Moves the list away from its start, which is 0. Epic is used because its three slots
        // make a second row.
        list.NormalizedPosition = new(0f, 1f);
        game.World.UI.Layout();
        game.Press(ShopScreen.BackButtonName);
        game.World.RunFrames(1);
        Assert.False(shop.IsActiveAndEnabled);

        Open(game);

        Assert.Equal(ItemRarity.Common, shop.ShownRarity);
        Assert.Equal("void", shop.ShownMagic?.AssetName);
        Assert.Equal("Void Beam", game.TextOf(ShopScreen.MagicNameName));
        game.World.RunFrames(1);
        Assert.Equal(0f, list.NormalizedPosition.Y);
    }

    [Fact]
    public void The_shop_changes_language_at_once()
    {
        using var game = Game();
        Open(game);
        // Comparing the end of the text skips the colour code in front of the caption.
        Assert.EndsWith(">Common</color>", game.TextOf(ShopScreen.RarityTextName));

        TextLocalizator.ChooseLanguage(SystemLanguage.German);
        game.World.RunFrames(1);

        Assert.EndsWith(">Gewöhnlich</color>", game.TextOf(ShopScreen.RarityTextName));
        Assert.Equal("Zurück", ScreenStyle.LabelOf(game.World.FindObject(ShopScreen.BackButtonName)!.GetComponent<Button>()!).Text);
        Assert.Equal("Laden", game.TextOf("ShopTitle"));
    }
}
