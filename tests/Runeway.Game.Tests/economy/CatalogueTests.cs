/*
 * Checks the ownership records of items, kept as one JSON file per item in the itemData folder,
 * and the choice of magic that rests on them. A test makes a rig, puts files or a tried-out magic
 * in place if it needs them, and calls Start, which reads stored records and makes the missing
 * ones. It then acts through an item's pair, the container or a purchase, and compares memory,
 * files and log. Saving finishes after the call that asked for it, so SettleSaves has to come
 * before a file is read back.
 */
using Runeway.Game.Economy;

namespace Runeway.Game.Tests.Economy;

public sealed class CatalogueTests
{
    private static string Read(EconomyRig rig, ItemSO item) => File.ReadAllText(rig.ItemFile(item));

    /// <summary>A rig whose data folder already holds these item files (name without ".dt", content), as a later start finds them.</summary>
    private static EconomyRig WithFiles(params (string Name, string Json)[] files)
    {
        // The rig is returned before its start, because Start is what reads these files; the
        // caller has to call it.
        var rig = new EconomyRig();
        string items = Path.Combine(rig.World.DataFolder, "itemData");
        Directory.CreateDirectory(items);
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(items, name + ".dt"), json);
        return rig;
    }

    [Fact]
    public void A_first_start_writes_one_file_per_item_with_the_default_magic_owned_and_selected()
    {
        using var rig = new EconomyRig().Start();

        foreach (var item in rig.AllItems)
        {
            bool isDefault = item == rig.Default;
            // The whole text is compared, so the key order and the spelling of the keys are part
            // of the stored format. In this raw string only doubled braces insert a value; single
            // ones are the braces of the JSON.
            Assert.Equal($$"""{"itemID":"{{item.ItemID}}","videoWached":0,"purchased":{{(isDefault ? "true" : "false")}},"selected":{{(isDefault ? "true" : "false")}}}""", Read(rig, item));
        }
        Assert.Equal(rig.AllItems, GlobalItemManager.ActualItemData.Select(p => p.ItemSO));
        Assert.Same(rig.Default, rig.Loader!.ConnectedMagicSO);
        Assert.Equal([rig.Default], rig.Container!.SelectedItems);
        // Files that are merely absent on a first start must not be reported as a file problem.
        Assert.DoesNotContain(rig.Warnings, w => w.StartsWith(">>>FM>>>", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_start_reads_the_records_and_writes_nothing()
    {
        // The default magic mx_0 is owned but not selected here, so the stored choice of mx_1 has
        // to win over the default.
        using var rig = WithFiles(
            ("itemData_mx_0", """{"itemID":"mx_0","videoWached":0,"purchased":true,"selected":false}"""),
            ("itemData_mx_1", """{"itemID":"mx_1","videoWached":0,"purchased":true,"selected":true}"""));
        rig.Start();

        Assert.Same(rig.Ember, rig.Loader!.ConnectedMagicSO);
        Assert.True(rig.Pair(rig.Ember).Selected);
        // A record the player never had (a new item) is made in memory and written at the next save only.
        Assert.False(File.Exists(rig.ItemFile(rig.Storm)));
        Assert.False(rig.Pair(rig.Storm).Purchased);
    }

    [Fact]
    public void A_stored_record_is_never_corrected_from_the_authored_data()
    {
        // On a first start the default magic is owned; here the stored false must stand. Selecting
        // it therefore fails and is logged, yet the loader still ends up with the default magic to
        // cast.
        using var rig = WithFiles(("itemData_mx_0", """{"itemID":"mx_0","purchased":false}"""));
        rig.Start();

        Assert.False(rig.Pair(rig.Default).Purchased);
        Assert.Contains(">>>Player>>couldnt set default magic as sellected".Replace("Player", rig.Container!.ToString()), rig.Infos);
        Assert.Same(rig.Default, rig.Loader!.ConnectedMagicSO);
    }

    [Fact]
    public void A_record_is_paired_by_the_identifier_it_holds_not_by_its_file_name()
    {
        // The file is named after Ember's identifier but holds Storm's, mx_3, so Storm becomes
        // owned and Ember gets a fresh record.
        using var rig = WithFiles(("itemData_mx_1", """{"itemID":"mx_3","purchased":true}"""));
        rig.Start();

        Assert.True(rig.Pair(rig.Storm).Purchased);
        Assert.False(rig.Pair(rig.Ember).Purchased);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_its_item_starts_afresh_with_a_warning()
    {
        // The second text breaks off in the middle of a key, so it cannot be parsed.
        using var rig = WithFiles(
            ("itemData_mx_0", """{"itemID":"mx_0","purchased":true,"selected":true}"""),
            ("itemData_mx_1", """{"itemID":"mx_1","purch"""));
        string items = Path.Combine(rig.World.DataFolder, "itemData");
        rig.Start();
        // The fresh record for Ember is forced to disk here, so that the last check can find it
        // under the normal file name.
        GlobalItemManager.InitForceSave();
        rig.SettleSaves();

        // The name goes on after "broken-", hence the pattern. The damaged text must be kept
        // unchanged, and the warning must give this path.
        string aside = Assert.Single(Directory.GetFiles(items, "itemData_mx_1.dt.broken-*"));
        Assert.Equal("""{"itemID":"mx_1","purch""", File.ReadAllText(aside));
        Assert.Contains(rig.Warnings, w => w.Contains(aside, StringComparison.Ordinal));
        Assert.Equal("""{"itemID":"mx_1","videoWached":0,"purchased":false,"selected":false}""", Read(rig, rig.Ember));
    }

    [Fact]
    public void Videos_unlock_an_item_step_by_step_and_each_step_writes_every_record()
    {
        // Frost needs three videos, so the seed provides three ready draws, one for each pass of
        // the loop.
        using var rig = new EconomyRig(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true, true, true)).Start();
        var frost = rig.Pair(rig.Frost);
        string fileBefore = Read(rig, rig.Ember);
        int savesBefore = rig.Infos.Count(i => i == "Data was Saved");

        for (int watched = 1; watched <= 3; watched++)
        {
            // The video has to be finished first, since IncreaseVideoWatched counts only when
            // there is a watched one to spend. After the first pass 2 videos remain and the result
            // is False; after the third 0 remain and it is True.
            Assert.True(rig.Await(AddManager.WatchRewardedAdd()).CanBeUsed);
            frost.IncreaseVideoWatched();
            rig.SettleSaves();
            Assert.Equal(watched, frost.VideoWatched);
            Assert.Equal(watched == 3, frost.Purchased);
            Assert.Contains($"mx_2 Remain {3 - watched} videos and it's available with resault of {(watched == 3 ? "True" : "False")}", rig.Infos);
            Assert.Contains($"\"videoWached\":{watched}", Read(rig, rig.Frost), StringComparison.Ordinal);
        }
        // Three steps give exactly three more saves, and Ember's record reads the same as before
        // them.
        Assert.Equal(savesBefore + 3, rig.Infos.Count(i => i == "Data was Saved"));
        Assert.Equal(fileBefore, Read(rig, rig.Ember));
    }

    [Fact]
    public void A_video_asked_for_with_none_watched_changes_and_writes_nothing()
    {
        using var rig = new EconomyRig().Start();
        int savesBefore = rig.Infos.Count(i => i == "Force safe was Inited");

        // No video was requested, so there is nothing to spend: the count stays 0 and no forced
        // save begins.
        rig.Pair(rig.Frost).IncreaseVideoWatched();

        Assert.Equal(0, rig.Pair(rig.Frost).VideoWatched);
        Assert.Equal(savesBefore, rig.Infos.Count(i => i == "Force safe was Inited"));
    }

    [Fact]
    public void An_item_not_owned_cannot_be_selected()
    {
        using var rig = new EconomyRig().Start();

        Assert.False(rig.Pair(rig.Ember).SetSellected(true));
        Assert.False(rig.Pair(rig.Ember).Selected);
        Assert.False(rig.Container!.TrySelect(rig.Ember));
        Assert.Same(rig.Default, rig.Loader!.ConnectedMagicSO);
    }

    [Fact]
    public void A_bought_magic_can_be_selected_at_once_and_the_selection_moves_and_is_written()
    {
        using var rig = new EconomyRig().Start();
        // The 500 gems of a first start pay for Storm. An item that is not owned would be refused
        // by TrySelect.
        Assert.True(CurencyManager.TryPurchase(new PurchaseData(rig.Pair(rig.Storm))));

        Assert.True(rig.Container!.TrySelect(rig.Storm));
        rig.SettleSaves();

        Assert.Same(rig.Storm, rig.Loader!.ConnectedMagicSO);
        // Selecting Storm also clears the mark on the default magic, in memory and in its file, so
        // the next start does not find two selected magics.
        Assert.Equal((false, true), (rig.Pair(rig.Default).Selected, rig.Pair(rig.Storm).Selected));
        Assert.Contains("\"selected\":false", Read(rig, rig.Default), StringComparison.Ordinal);
        Assert.Contains("\"purchased\":true,\"selected\":true", Read(rig, rig.Storm), StringComparison.Ordinal);
    }

    [Fact]
    public void A_magic_tried_out_is_cast_with_but_the_selection_stays()
    {
        // Ember is not owned on a first start, so trying out a magic goes around the ownership
        // rule without touching the stored selection.
        using var rig = new EconomyRig();
        rig.Start(triedOut: rig.Ember);

        Assert.Equal("ember", rig.Loader!.ConnectedMagicSO!.AssetName);
        Assert.True(rig.Pair(rig.Default).Selected);
    }

    [Fact]
    public void A_spell_is_known_when_an_owned_magic_has_the_same_behaviour()
    {
        using var rig = new EconomyRig().Start();

        // Storm's attack shares the default magic's behaviour; Ember's does not.
        Assert.True(rig.Container!.IsSpellKnown(rig.Storm.Spells[0]));
        Assert.False(rig.Container.IsSpellKnown(rig.Ember.Spells[0]));
    }

    [Fact]
    public void An_item_folder_that_cannot_be_made_keeps_the_game_playable_and_says_why()
    {
        using var rig = new EconomyRig();
        Directory.CreateDirectory(rig.World.DataFolder);
        // A plain file with the folder's name keeps the folder from being created. The data folder
        // has to exist before this file can be written, and the file must be left as it was.
        File.WriteAllText(Path.Combine(rig.World.DataFolder, "itemData"), "not a folder");
        rig.Start();

        Assert.Contains(rig.Warnings, w => w.Contains("the item files cannot be kept in \"itemData\"", StringComparison.Ordinal));
        Assert.True(rig.Pair(rig.Default).Purchased);
        Assert.Same(rig.Default, rig.Loader!.ConnectedMagicSO);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(rig.World.DataFolder, "itemData")));
    }
}
