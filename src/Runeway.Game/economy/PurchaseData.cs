/*
 * Copies an item's price and ID at construction, so a later price change leaves the record as it
 * was.
 */
using Runeway.Game.Core;

namespace Runeway.Game.Economy;

/// <summary>One purchase: the price paid and what was bought.</summary>
public sealed class PurchaseData
{
    public PurchaseData(ActualItemData item)
    {
        // A null item throws here, before any property is set.
        ArgumentNullException.ThrowIfNull(item);
        amount = item.ItemSO.Price;
        puchasedObjectID = item.ItemSO.ItemID;
        purchaseType = PurchaseType.Item;
    }

    public int amount { get; set; }

    public string puchasedObjectID { get; set; }

    public PurchaseType purchaseType { get; set; }
}
