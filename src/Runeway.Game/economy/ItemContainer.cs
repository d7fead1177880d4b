using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>
/// A view of the items the player owns and of those selected among them, with the rule for
/// selecting. It waits for the catalogue, builds the owned list, then the selected list. The
/// lists hold the catalogue's own pairs, so a change made through a pair shows everywhere.
/// </summary>
public abstract class ItemContainer : Component
{
    private static readonly WorldLocal<bool> _selectedItemsLoaded = new(false);

    private List<ItemSO>? _selectedItems;

    /// <summary>A container has built its selected list (and, for the player, handed the magic on).</summary>
    public static bool SelectedItemsLoaded
    {
        get => _selectedItemsLoaded.Value;
        protected set => _selectedItemsLoaded.Value = value;
    }

    public bool PurchasedItemDataLoaded { get; private set; }

    /// <summary>The catalogue's pairs of owned items, in catalogue order; null before the first load.</summary>
    public List<ActualItemData>? PurchasedItemActualData { get; private set; }

    public IReadOnlyList<ItemSO> SelectedItems => _selectedItems ?? (IReadOnlyList<ItemSO>)Array.Empty<ItemSO>();

    /// <summary>The rule for selecting one owned item.</summary>
    protected abstract bool _TrySelect(ActualItemData itemData);

    /// <summary>What follows a change of the selected list.</summary>
    protected abstract void _OnSelected();

    protected override void Awake()
    {
        // The flag is class-wide: the last scene's container left it true, and until this one has
        // loaded, the shop (and a purchase) must wait for the catalogue being read again.
        SelectedItemsLoaded = false;
        _ = _LoadAllItemContainerData();
    }

    private async Task _LoadAllItemContainerData()
    {
        await _LoadPurchasedItemsAsync();
        if (!IsAlive) return;
        _LoadSelectedItems();
    }

    private async Task _LoadPurchasedItemsAsync()
    {
        World.Log.Info(">>>{0}>>>loading purchased item data", this);
        PurchasedItemDataLoaded = false;
        // The catalogue tells when its pairs are built (rather than being polled), and this
        // resumes on the main thread.
        await GlobalItemManager.WhenActualItemDataLoaded;
        if (!IsAlive) return;
        World.Log.Info(">>>{0}>>>actual item data loaded", this);
        _BuildPurchased();
        World.Log.Info(">>>{0}>>>purchased item data loaded", this);
    }

    private void _LoadSelectedItems()
    {
        World.Log.Info(">>>{0}>>start loading selected items", this);
        SelectedItemsLoaded = false;
        // Called once the owned list is built: nothing to wait for.
        if (!PurchasedItemDataLoaded) return;
        World.Log.Info(">>>{0}>>start purchased items loaded", this);
        _BuildSelected();
        _OnSelected();
        SelectedItemsLoaded = true;
        World.Log.Info(">>>{0}>>selected items loaded", this);
    }

    private void _BuildPurchased()
    {
        PurchasedItemActualData = GlobalItemManager.ActualItemData.FindAll(p => p.Purchased);
        PurchasedItemDataLoaded = true;
    }

    private void _BuildSelected() =>
        _selectedItems = (PurchasedItemActualData ?? new List<ActualItemData>()).Where(p => p.Selected).Select(p => p.ItemSO).ToList();

    protected void _UpdatePurchasedItems()
    {
        PurchasedItemDataLoaded = false;
        _BuildPurchased();
    }

    protected void _UpdateSelectedItems()
    {
        _BuildSelected();
        SelectedItemsLoaded = true;
        _OnSelected();
    }

    /// <summary>
    /// Selects <paramref name="selectingItem"/> when it is owned, under this container's rule, and
    /// writes the item records; false when it is not owned (nothing changes) or the rule refuses.
    /// </summary>
    public bool TrySelect(ItemSO selectingItem)
    {
        World.Log.Info(">>>{0}>>> try sellecting {1}", this, selectingItem);
        // Ownership may have changed since the last build (a purchase, videos, a prize). Before the
        // first load the list is built at once from the catalogue, if it is there.
        if (PurchasedItemActualData is not null || GlobalItemManager.ActualItemDataLoaded) _UpdatePurchasedItems();
        var owned = PurchasedItemActualData;
        World.Log.Info(">>>{0}>>>Prchased items Loaded amount: {1}", this, owned?.Count ?? 0);
        var pair = owned?.Find(p => p.ItemSO == selectingItem);
        if (pair is null) return false;
        World.Log.Info(">>>{0}>>>ActData of: {1}", this, pair.ItemSO);
        bool ok = _TrySelect(pair);
        World.Log.Info(">>>{0}>>> {1} is selected {2}", this, pair.ItemSO.ItemID, ok ? "True" : "False");
        _UpdateSelectedItems();
        if (!ok) return false;
        _SaveSelectedItems();
        return true;
    }

    private static void _SaveSelectedItems() => GlobalItemManager.InitForceSave();
}
