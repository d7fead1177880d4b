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
        _LoadCurency();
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
    /// The item becomes owned and the item records and the balance are written at once.
    /// </summary>
    public static bool TryPurchase(PurchaseData data, GameObject? purchaseInitiatorObject = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.amount < 0) return false;
        if (curentCurency.Value < data.amount) return false;
        var world = World.Current;
        int before = curentCurency.Value;
        try
        {
            world.Log.Info(">>>CurencyManager>>> init purchasing {0} for {1}", data.puchasedObjectID, data.amount);
            curentCurency.Value -= data.amount;
            _SavePurchase(data);
            world.Log.Info(">>>CurencyManager>>> purchased saved");
            _SaveCurency(false);
            world.Log.Info(">>>CurencyManager>>> curency saved");
            Display?.UpdateCurency(-data.amount, purchaseInitiatorObject ?? Display.GameObject);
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

    private static void _SavePurchase(PurchaseData data)
    {
        if (data.purchaseType != PurchaseType.Item) return;
        _itemPurchasings.Value.Push(data);
        GlobalItemManager.InitForceSave();
    }

    /// <summary>The item of the most recent purchase not yet applied to the item records, taken off the list; null when none.</summary>
    public static string? TakeRecentlyPurchasedItemID() =>
        _itemPurchasings.Value.TryPop(out var data) ? data.puchasedObjectID : null;

    public static void UpdatePotintialCurencyUI() => Display?.UpdateCurency();
}
