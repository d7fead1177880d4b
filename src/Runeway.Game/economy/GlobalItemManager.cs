using Runeway.Engine.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Economy;

/// <summary>
/// The catalogue: every authored item paired with its stored record. The records are loaded from
/// the item files when the scene starts (one created from the authored data for each item without
/// a usable file), and written back by the forced save. The state is class-wide, so any part of the
/// game reaches it; other components wait for <see cref="ActualItemDataLoaded"/> before using it.
/// </summary>
public abstract class GlobalItemManager : Component
{
    /// <summary>The folder of the item files in the data folder.</summary>
    public const string FolderName = "itemData";

    /// <summary>An item's record file is this followed by its identifier.</summary>
    public const string FilePrefix = "itemData_";

    private static readonly WorldLocal<bool> _actualItemDataLoaded = new(false);
    private static readonly WorldLocal<List<ActualItemData>> _actualItemData = new(() => new List<ActualItemData>());
    private static readonly WorldLocal<List<ItemData>?> _itemDataList = new((List<ItemData>?)null);
    private static readonly WorldLocal<FileManager?> _fm = new((FileManager?)null);
    private static readonly WorldLocal<int> _savesRunning = new(0);
    private static readonly WorldLocal<Task<bool>> _lastSave = new(() => Task.FromResult(true));
    private static readonly WorldLocal<GlobalItemManager?> _instance = new((GlobalItemManager?)null);

    internal List<ItemSO> _itemsAvailableByDefault = new();

    private static readonly WorldLocal<TaskCompletionSource> _whenLoaded = new(() => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    public static bool ActualItemDataLoaded
    {
        get => _actualItemDataLoaded.Value;
        private set
        {
            if (value == _actualItemDataLoaded.Value) return;
            _actualItemDataLoaded.Value = value;
            if (value) _whenLoaded.Value.TrySetResult();
            else _whenLoaded.Value = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    /// <summary>Completes once <see cref="ActualItemDataLoaded"/> is true (at once when it is).</summary>
    public static Task WhenActualItemDataLoaded => ActualItemDataLoaded ? Task.CompletedTask : _whenLoaded.Value.Task;

    /// <summary>One pair per entry of <see cref="AllItemsSO"/>, in that order.</summary>
    public static List<ActualItemData> ActualItemData
    {
        get => _actualItemData.Value;
        private set => _actualItemData.Value = value;
    }

    /// <summary>The items owned from the start; the first is the default magic.</summary>
    public List<ItemSO> DefaultItems => _itemsAvailableByDefault;

    /// <summary>Every item of the catalogue, in its order.</summary>
    public abstract List<ItemSO> AllItemsSO { get; }

    /// <summary>The scene's catalogue, if it has one.</summary>
    public static GlobalItemManager? Instance => _instance.Value.Exists() ? _instance.Value : null;

    /// <summary>True when the item of identifier <paramref name="itemID"/> is owned.</summary>
    public static bool IsOwned(string itemID) => _itemDataList.Value?.Find(r => r.itemID == itemID) is { purchased: true };

    /// <summary>The pair of <paramref name="item"/>, or null when it is not in the catalogue.</summary>
    public static ActualItemData? Find(ItemSO item)
    {
        foreach (var pair in ActualItemData)
        {
            if (pair.ItemSO == item) return pair;
        }
        return null;
    }

    protected override void Awake()
    {
        _instance.Value = this;
        World.Log.Info(">>>{0}>>> building file manager", this);
        try
        {
            _fm.Value = new FileManager(FolderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The game stays playable with what it knows; nothing can be kept until the folder is usable.
            World.Log.Warning(">>>{0}>>> the item files cannot be kept in \"{1}\": {2}", this, FolderName, e.Message);
            _fm.Value = null;
        }
        _ = _LoadAllItemData();
    }

    /// <summary>Runs the creation step of the scene's catalogue again: the records are read afresh.</summary>
    public static void ForceAwake()
    {
        var catalogue = World.Current.FindFirst<GlobalItemManager>(includeInactive: true);
        catalogue?.Awake();
    }

    private async Task _LoadAllItemData()
    {
        var log = World.Log;
        log.Info(">>>{0}>>>loading all item data", this);
        ActualItemDataLoaded = false;
        var fm = _fm.Value;
        // A save the last scene began (a purchase, a selection) lands first: read before it, its change would be lost.
        await _lastSave.Value.ConfigureAwait(true);
        if (!IsAlive) return;
        var records = new List<ItemData>();
        foreach (var item in fm is null ? [] : AllItemsSO)
        {
            string name = FilePrefix + item.ItemID;
            // An item never saved (a first start, an item new in this version) is no fault: only
            // a file that is there and cannot be read is worth a warning.
            if (!fm!.Exists(name))
            {
                log.Info(">>>{0}>>> no saved record of {1} yet", this, item.ItemID);
                continue;
            }
            if (await fm!.GetDataFromFile(name, typeof(ItemData)) is ItemData record) records.Add(record);
        }
        if (!IsAlive) return;
        _itemDataList.Value = records;
        bool firstSave = records.Count == 0;
        _BuildActualData();
        if (firstSave) await _SaveItemData();
    }

    private void _BuildActualData()
    {
        World.Log.Info(">>>{0}>>>building all item data", this);
        var records = _itemDataList.Value!;
        var pairs = new List<ActualItemData>();
        foreach (var item in AllItemsSO)
        {
            var record = records.Find(r => r.itemID == item.ItemID);
            if (record is null)
            {
                record = new ItemData { itemID = item.ItemID, purchased = _itemsAvailableByDefault.Contains(item) };
                records.Add(record);
            }
            pairs.Add(new ActualItemData(item, record));
        }
        ActualItemData = pairs;
        ActualItemDataLoaded = true;
        World.Log.Info(">>>{0}>>>actual item data saved {1}, items: {2}", this, "True", pairs.Count);
    }

    /// <summary>
    /// Writes every record to its file, one after another; false when any write failed. A save
    /// asked for while another runs starts when that one ends: each writes what the records hold
    /// when it starts, so an older picture never lands after a newer one (a purchase or a
    /// selection is never written over by the save that began before it). The selected records go
    /// first, so a save cut short between two records may leave two magics selected, never none.
    /// </summary>
    private static Task<bool> _SaveItemData()
    {
        if (_itemDataList.Value is not { } records || _fm.Value is not { } fm) return Task.FromResult(false);
        _savesRunning.Value += 1;
        var save = SaveAfter(_lastSave.Value, records, fm);
        _lastSave.Value = save;
        return save;
    }

    private static async Task<bool> SaveAfter(Task previous, List<ItemData> records, FileManager fm)
    {
        try
        {
            await previous.ConfigureAwait(true);
            bool result = true;
            foreach (var record in records.OrderByDescending(r => r.selected).ToArray())
            {
                if (!await fm.SaveDataToFile(FilePrefix + record.itemID, record)) result = false;
            }
            return result;
        }
        finally
        {
            _savesRunning.Value -= 1;
        }
    }

    /// <summary>True while the records are being written.</summary>
    public static bool IsSaving => _savesRunning.Value > 0;

    /// <summary>
    /// Applies the pending gem purchases and writes every record. Nobody needs to wait for it; the
    /// task completes once the records are on disk (false when a write failed).
    /// </summary>
    public static Task<bool> InitForceSave() => ForceSave();

    private static async Task<bool> ForceSave()
    {
        var log = World.Current.Log;
        log.Info("Force safe was Inited");
        UpdatePurchasedItems();
        bool saved = await _SaveItemData();
        log.Info("Data was Saved");
        return saved;
    }

    /// <summary>Marks the items of every pending gem purchase as owned (in memory; the forced save writes them).</summary>
    public static void UpdatePurchasedItems()
    {
        while (CurencyManager.TakeRecentlyPurchasedItemID() is { } id)
        {
            var record = _itemDataList.Value?.Find(r => r.itemID == id);
            if (record is not null) record.purchased = true;
        }
    }

    /// <summary>
    /// Grants the prize on offer once a rewarded video was watched for it: a magic becomes owned
    /// (and the records are written), a gem prize adds to the level's prize gems.
    /// </summary>
    public static bool TrySaveItemAsPrizeByVideoWatched()
    {
        if (!AddManager.AnyRewardVideoWatched()) return false;
        var prize = PrizeManager.ItemAsPrize;
        if (prize is MagicSO magic)
        {
            var record = _itemDataList.Value?.Find(r => r.itemID == magic.ItemID);
            if (record is null)
            {
                World.Current.Log.Warning(">>>PM>>> prize {0} is not in the catalogue; nothing was granted", magic);
                return false;
            }
            record.purchased = true;
            InitForceSave();
            return true;
        }
        if (prize is CurencyPrizeSO gems)
        {
            CurencyManager.CollectPrizeCurency(true, gems.Amount, PrizeManager.PrizeScreenObject);
            return true;
        }
        return false;
    }
}
