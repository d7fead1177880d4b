namespace Runeway.Game.Economy;

/// <summary>An authored item with its stored state, as the shop, the containers and the prizes share it.</summary>
public sealed class ActualItemData
{
    private readonly ItemSO _so;
    private readonly ItemData _data;

    public ActualItemData(ItemSO SO, ItemData data)
    {
        _so = SO ?? throw new ArgumentNullException(nameof(SO));
        _data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public ItemSO ItemSO => _so;

    /// <summary>The stored record itself (the catalogue's own object).</summary>
    internal ItemData Data => _data;

    public int VideoWatched => _data.videoWached;

    public bool PurchasingByVideo => _so.VideosToPurchased > 0;

    public bool Purchased => _data.purchased;

    public bool Selected => _data.selected;

    /// <summary>
    /// Counts one rewarded video towards unlocking the item, when one was watched and not yet
    /// spent; enough of them make it owned. All item records are written.
    /// </summary>
    public void IncreaseVideoWatched()
    {
        if (!_WasVideoWatched()) return;
        var log = Runeway.Engine.Core.World.Current.Log;
        log.Info("Video actualy was watched");
        _data.videoWached += 1;
        if (_data.videoWached >= _so.VideosToPurchased)
        {
            _data.purchased = true;
            GlobalItemManager.UpdatePurchasedItems();
        }
        log.Info("{0} Remain {1} videos and it's available with resault of {2}", _data.itemID, _so.VideosToPurchased - _data.videoWached, _data.purchased ? "True" : "False");
        GlobalItemManager.InitForceSave();
    }

    private static bool _WasVideoWatched() => AddManager.AnyRewardVideoWatched();

    /// <summary>Selects or deselects the item; an item not owned is never selected. Returns the new flag.</summary>
    public bool SetSellected(bool select)
    {
        _data.selected = select && _data.purchased;
        return _data.selected;
    }

    public override string ToString() => $"{_so.ItemID} ({(Purchased ? "owned" : "not owned")}{(Selected ? ", selected" : "")})";
}
