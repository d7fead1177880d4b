using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Economy;

/// <summary>
/// Gems: the stored balance, what the current level has gathered (pickups, prizes), the
/// multiplier a video can buy at the end of a won level, and purchases. All state is class-wide
/// and survives scene loads; the component of each scene reloads the balance and finds the display.
/// </summary>
public class CurencyManager : Component
{
    /// <summary>The balance a new player starts with.</summary>
    public const int StartCurency = 500;
    public const int MinPlexer = 2;
    public const int MaxPlexer = 5;

    private static readonly WorldLocal<int> curentCurency = new(0);
    private static readonly WorldLocal<int> collectedOnLevel = new(0);
    private static readonly WorldLocal<int> collectedPlexer = new(1);
    private static readonly WorldLocal<int> prizeCurency = new(0);
    private static readonly WorldLocal<UI_CurencyController?> curencyUIController = new((UI_CurencyController?)null);
    private static readonly WorldLocal<Stack<PurchaseData>> _itemPurchasings = new(() => new Stack<PurchaseData>());

    /// <summary>Purchases whose item records are still being written; the balance waits for them.</summary>
    private static readonly WorldLocal<int> _purchaseSavesRunning = new(0);

    /// <summary>The preference key of the stored balance.</summary>
    public const string curencyCode = "wbcolvp";

    /// <summary>The stored balance as last read back.</summary>
    public static int CurentCurency => curentCurency.Value;

    /// <summary>The balance the player will have if the level is banked now; every display shows this.</summary>
    public static int PotencialCurency => curentCurency.Value + collectedOnLevel.Value * collectedPlexer.Value + prizeCurency.Value;

    /// <summary>Gems picked up on the track in this level.</summary>
    public static int OnLevelCurency => collectedOnLevel.Value;

    /// <summary>Gems won as prizes in this level.</summary>
    public static int PrizeCurency => prizeCurency.Value;

    /// <summary>The multiplier the level's pickups are banked with: 1, or 2 to 5 after the bonus video.</summary>
    public static int CollectedPlexer => collectedPlexer.Value;

    protected override void Awake()
    {
        curencyUIController.Value = World.FindFirst<UI_CurencyController>(includeInactive: true);
        // While a purchase is being written the balance in memory is ahead of the stored one.
        if (_purchaseSavesRunning.Value == 0) _LoadCurency();
        else UpdatePotintialCurencyUI();
    }

    /// <summary>The scene's gem display; none once its scene is gone.</summary>
    private static UI_CurencyController? Display => curencyUIController.Value.Exists() ? curencyUIController.Value : null;

    private static void _LoadCurency()
    {
        var world = World.Current;
        if (!world.Prefs.HasKey(curencyCode))
        {
            curentCurency.Value = StartCurency;
            _SaveCurency(true);
            return;
        }
        string stored = world.Prefs.GetString(curencyCode, "");
        if (CurencyCheck.TryRead(stored, out int balance)) curentCurency.Value = balance;
        else
        {
            // The design reads a tampered balance as 0; say so, so a damaged save is not a mystery.
            world.Log.Warning(">>>CurencyManager>>> stored gems \"{0}\" under \"{1}\" fail their check; the balance reads as 0", CurencyCheck.Shown(stored), curencyCode);
            curentCurency.Value = 0;
        }
        UpdatePotintialCurencyUI();
    }

    private static void _SaveCurency(bool nullOther = true)
    {
        int total = PotencialCurency;
        World.Current.Prefs.SetString(curencyCode, CurencyCheck.Write(total));
        if (nullOther) _ResetLevelCounters();
        _LoadCurency();
    }

    private static void _ResetLevelCounters()
    {
        prizeCurency.Value = 0;
        collectedOnLevel.Value = 0;
        collectedPlexer.Value = 1;
    }

    /// <summary>Banks the level: its pickups (multiplied) and prizes become part of the stored balance.</summary>
    public static void OnLevelComplite() => _SaveCurency(true);

    /// <summary>Forgets the level's pickups and prizes without storing anything (a lost run).</summary>
    public static void ClearCurencyDataOnDeath() => _ResetLevelCounters();

    /// <summary>The player took <paramref name="curObject"/>: it goes and its gems count for the level.</summary>
    public static void CollectCurencyObject(CurencyObject curObject)
    {
        int value = curObject.Value;
        World.Current.Destroy(curObject.GameObject);
        GameSounds.PickedUp(World.Current);
        collectedOnLevel.Value += value;
        Display?.UpdateCurency(value, curObject.GameObject);
    }

    /// <summary>A level prize's gems (only when <paramref name="asGrandLevelPrize"/>), shown where the prize screen is.</summary>
    public static void CollectPrizeCurency(bool asGrandLevelPrize, int value, GameObject? shownAt = null)
    {
        if (!asGrandLevelPrize) return;
        prizeCurency.Value += value;
        if (Display is { } display) display.UpdateCurency(value, shownAt ?? display.GameObject);
    }

    /// <summary>A chest prize's gems, shown at the slot that held them.</summary>
    public static void CollectPrizeCurency(GameObject slotWithPrize, int value)
    {
        prizeCurency.Value += value;
        Display?.UpdateCurency(value, slotWithPrize);
    }

    /// <summary>
    /// Offers the multiplier <paramref name="plexer"/> (kept within 2 to 5) for a rewarded video:
    /// when the video counts, the level's pickups will be banked that many times and
    /// <paramref name="_onPlexAble"/> runs; otherwise the multiplier is 1 and <paramref name="_onPlexAnable"/> runs.
    /// </summary>
    public static async Task WannaGetPlexBonus(int plexer, defaultVoidDelegate? _onPlexAble, defaultVoidDelegate? _onPlexAnable, GameObject? activator = null)
    {
        if (await _CanPlex())
        {
            int clamped = Math.Clamp(plexer, MinPlexer, MaxPlexer);
            collectedPlexer.Value = clamped;
            if (activator is not null) Display?.UpdateCurency(collectedOnLevel.Value * (clamped - 1), activator);
            _onPlexAble?.Invoke();
        }
        else
        {
            collectedPlexer.Value = 1;
            _onPlexAnable?.Invoke();
        }
        UpdatePotintialCurencyUI();
    }

    private static async Task<bool> _CanPlex() => (await AddManager.WatchRewardedAdd()).TryUseAsReward();

    /// <summary>
    /// Buys an item with gems from the stored balance (a balance equal to the price is enough).
    /// The item is owned at once. Its record is written first and the lowered balance only after
    /// it: a run cut short in between leaves the player the gems, never the gems spent and the item lost.
    /// </summary>
    public static bool TryPurchase(PurchaseData data, GameObject? purchaseInitiatorObject = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.amount < 0 || curentCurency.Value < data.amount) return false;
        // Bought already (a second tap before the shop redrew): the gems stay.
        if (data.purchaseType == PurchaseType.Item && GlobalItemManager.IsOwned(data.puchasedObjectID)) return false;
        var world = World.Current;
        int before = curentCurency.Value;
        try
        {
            world.Log.Info(">>>CurencyManager>>> init purchasing {0} for {1}", data.puchasedObjectID, data.amount);
            curentCurency.Value -= data.amount;
            var itemsSaved = _SavePurchase(data);
            world.Log.Info(">>>CurencyManager>>> purchased saved");
            _purchaseSavesRunning.Value += 1;
            _ = _SaveCurencyAfter(itemsSaved);
            if (Display is { } display) display.UpdateCurency(-data.amount, purchaseInitiatorObject ?? display.GameObject);
            world.Log.Info(">>>CurencyManager>>> curency change shown");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Warning(">>>CurencyManager>>> purchase of {0} failed: {1}", data.puchasedObjectID, e.Message);
            if (before != curentCurency.Value) _SaveCurency(false);
            return false;
        }
    }

    /// <summary>Stores the balance once the item records of every purchase in progress are written.</summary>
    private static async Task _SaveCurencyAfter(Task<bool> itemsSaved)
    {
        var world = World.Current;
        bool saved;
        try { saved = await itemsSaved; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { saved = false; }
        _purchaseSavesRunning.Value -= 1;
        if (!saved) world.Log.Warning(">>>CurencyManager>>> the bought item's record could not be written; the balance is stored all the same");
        if (_purchaseSavesRunning.Value > 0) return;
        // The balance alone: gems of a level still running are banked with that level, not twice.
        world.Prefs.SetString(curencyCode, CurencyCheck.Write(curentCurency.Value));
        _LoadCurency();
        world.Prefs.Flush();
        world.Log.Info(">>>CurencyManager>>> curency saved");
    }

    private static Task<bool> _SavePurchase(PurchaseData data)
    {
        if (data.purchaseType != PurchaseType.Item) return Task.FromResult(true);
        _itemPurchasings.Value.Push(data);
        return GlobalItemManager.InitForceSave();
    }

    /// <summary>The item of the most recent purchase not yet applied to the item records, taken off the list; null when none.</summary>
    public static string? TakeRecentlyPurchasedItemID() =>
        _itemPurchasings.Value.TryPop(out var data) ? data.puchasedObjectID : null;

    public static void UpdatePotintialCurencyUI() => Display?.UpdateCurency();
}
