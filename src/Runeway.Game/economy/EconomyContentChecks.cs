/*
 * Rejects gem prizes and bundles whose values make them unusable; EconomyAssetKinds pairs each
 * check with its asset kind, and the first broken rule throws, ending that check.
 */
using Runeway.Game.Assets;

namespace Runeway.Game.Economy;

/// <summary>What the economy needs of its authored assets beyond the field types.</summary>
internal static class EconomyContentChecks
{
    public static void CheckGemPrize(ContentBinder binder, CurencyPrizeSO prize)
    {
        if (prize._itemID < 0) throw binder.Fail("_itemID", $"an item number is 0 or more, found {prize._itemID}");
        // Amount is the inherited price, whose declared range admits 0, so a prize of 0 gems has
        // to be refused here.
        if (prize.Amount <= 0) throw binder.Fail("_curencyPrice", $"a gem prize gives 1 gem or more, found {prize.Amount}");
    }

    public static void CheckBundle(ContentBinder binder, PrizeBundleSO bundle)
    {
        if (bundle.ItemPrizeData.Count == 0) throw binder.Fail("_itemPrizeData", "a bundle needs at least one prize");
        for (int i = 0; i < bundle.ItemPrizeData.Count; i++)
        {
            var entry = bundle.ItemPrizeData[i];
            if (entry.PrizeItem is null) throw binder.Fail($"_itemPrizeData[{i}].PrizeItem", "every entry names the item it offers");
            // LevelComplition starts true and ChestPrize false, so an entry left at its defaults
            // passes.
            if (!entry.ChestPrize && !entry.LevelComplition) throw binder.Fail($"_itemPrizeData[{i}]", "an entry offered neither at a level milestone nor in the chest is never offered");
        }
    }
}
