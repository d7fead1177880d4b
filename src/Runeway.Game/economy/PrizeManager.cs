using Runeway.Engine.Core;
using Runeway.Game.Screens;
using Runeway.Game.Spells;

namespace Runeway.Game.Economy;

/// <summary>
/// Chooses the prizes offered at level milestones and in the bonus chest from the device's prize
/// bundle (drawn once, kept under "BundleID"): magics not owned yet first, in the bundle's order,
/// then gem prizes at random. A prize is granted after a rewarded video.
/// </summary>
public class PrizeManager : Component
{
    public const string BundleKey = "BundleID";

    private static readonly WorldLocal<List<ItemPrizeData>?> _prizeBundle = new((List<ItemPrizeData>?)null);
    private static readonly WorldLocal<PrizeManager?> _instance = new((PrizeManager?)null);
    private static readonly WorldLocal<ItemSO?> _curentPosiblePrize = new((ItemSO?)null);

    internal List<PrizeBundleSO> _bundles = new();
    internal int _actualStartIndexBunddle;
    internal UI_PrizeCollectingCanvas? _prizeCollectingCanvas;

    /// <summary>The item currently offered, or null.</summary>
    public static ItemSO? ItemAsPrize => _curentPosiblePrize.Value;

    /// <summary>The prize screen's object, where a granted gem prize shows its pop-up; null when there is none.</summary>
    internal static GameObject? PrizeScreenObject =>
        _instance.Value.Exists() && _instance.Value._prizeCollectingCanvas.Exists() ? _instance.Value._prizeCollectingCanvas.GameObject : null;

    /// <summary>The entries of the device's bundle, or null before one is chosen.</summary>
    public static IReadOnlyList<ItemPrizeData>? PrizeBundle => _prizeBundle.Value;

    protected override void Awake()
    {
        try
        {
            _LoadBundlForABTesting();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            World.Log.Warning(">>>PM>>> no prize bundle could be chosen: {0}", e.Message);
        }
        _instance.Value = this;
    }

    private void _LoadBundlForABTesting()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(BundleKey))
        {
            int stored = prefs.GetInt(BundleKey, -1);
            if (stored >= 0 && stored < _bundles.Count)
            {
                _prizeBundle.Value = _bundles[stored].ItemPrizeData;
                return;
            }
        }
        if (_actualStartIndexBunddle >= 0 && _actualStartIndexBunddle < _bundles.Count)
        {
            int drawn = World.Random.Range(_actualStartIndexBunddle, _bundles.Count);
            prefs.SetInt(BundleKey, drawn);
            _prizeBundle.Value = _bundles[drawn].ItemPrizeData;
            return;
        }
        prefs.SetInt(BundleKey, 0);
        _prizeBundle.Value = _bundles[0].ItemPrizeData;
    }

    /// <summary>Forgets the device's bundle and the offer (the player's progress is being reset): the next scene draws again.</summary>
    public static void ForgetBundle()
    {
        _prizeBundle.Value = null;
        _curentPosiblePrize.Value = null;
    }

    private static void _LoadPrizeBundle()
    {
        if (_prizeBundle.Value is not null) return;
        if (_instance.Value.Exists())
        {
            try
            {
                _instance.Value._LoadBundlForABTesting();
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
        }
        _prizeBundle.Value ??= new List<ItemPrizeData>();
    }

    private static bool _IsItemAvailableForPrizing(ItemPrizeData prizeData)
    {
        if (prizeData.PrizeItem is null) return false;
        var pair = GlobalItemManager.Find(prizeData.PrizeItem);
        return pair is null || !pair.Purchased;
    }

    /// <summary>The next level prize: the first magic not owned, else a random gem prize, else null.</summary>
    public static ItemPrizeData? GetFirstAvailableLevelPrizeData() => FirstAvailable(p => p.LevelComplition);

    /// <summary>The chest's super prize, chosen the same way among the chest's entries.</summary>
    public static ItemPrizeData? GetFirstAvailableChestPrizeData() => FirstAvailable(p => p.ChestPrize);

    private static ItemPrizeData? FirstAvailable(Func<ItemPrizeData, bool> offeredHere)
    {
        if (_prizeBundle.Value is null) _LoadPrizeBundle();
        var bundle = _prizeBundle.Value!;
        foreach (var entry in bundle)
        {
            if (offeredHere(entry) && entry.PrizeItem is MagicSO && _IsItemAvailableForPrizing(entry)) return entry;
        }
        var gems = bundle.Where(e => offeredHere(e) && e.PrizeItem is CurencyPrizeSO).ToList();
        return gems.Count == 0 ? null : gems[World.Current.Random.Range(0, gems.Count)];
    }

    /// <summary>Offers <paramref name="itemSO"/> on the prize screen, when it is in the bundle and not owned yet.</summary>
    public static void SuperPrizeOpen(ItemSO itemSO)
    {
        var log = World.Current.Log;
        try
        {
            if (_prizeBundle.Value is null) _LoadPrizeBundle();
            var entry = _prizeBundle.Value!.Find(e => e.PrizeItem == itemSO);
            if (entry is null) return;
            log.Info(">>>PM>>> {0}", entry.PrizeItem);
            if (!_IsItemAvailableForPrizing(entry)) return;
            log.Info(">>>PM>>> item available");
            _curentPosiblePrize.Value = itemSO;
            _LoadPrizeCollectingUI();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            log.Warning("errored: \n{0}", e.Message);
        }
    }

    private static void _LoadPrizeCollectingUI()
    {
        var screen = _instance.Value.Exists() ? _instance.Value._prizeCollectingCanvas : null;
        if (!screen.Exists()) return;
        screen.GameObject.SetActive(true);
        screen.LoadPrize(_curentPosiblePrize.Value!);
    }

    /// <summary>Plays a rewarded video and, when one was watched, grants the prize on offer.</summary>
    public static async Task<bool> TryGetPrizeByAddWatch()
    {
        var video = await AddManager.WatchRewardedAdd();
        return video.CanBeUsed && GlobalItemManager.TrySaveItemAsPrizeByVideoWatched();
    }
}
