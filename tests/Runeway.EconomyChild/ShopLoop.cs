using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.Spells;

namespace Runeway.EconomyChild;

/// <summary>
/// A player who never stops: banks a level's gems (as a win does), buys the next magic not owned
/// when the balance allows and takes it into hand at once, selects the owned magics in turn and
/// counts each watched video towards the next video magic, all through the game's own saving
/// code. A line is printed once what it states is on disk.
/// </summary>
public static class ShopLoop
{
    /// <summary>Completes once the player's items are loaded and the saves of the start are done.</summary>
    public static Task Loaded(World world) => Until(world, () => ItemContainer.SelectedItemsLoaded && !GlobalItemManager.IsSaving);

    /// <summary>Plays <paramref name="rounds"/> rounds (for ever when null), writing its lines to <paramref name="output"/>.</summary>
    public static async Task Run(World world, Random random, TextWriter output, int? rounds = null)
    {
        await Loaded(world);
        var player = world.FindFirst<PlayerItemContainer>() ?? throw new InvalidOperationException("the scene has no player items");
        // A first start keeps the starting balance in memory only: store it so the first line holds.
        Flush(world);
        Report(world, output);

        Task<AddVideoData>? watching = null;
        for (int round = 0; rounds is not int last || round < last; round++)
        {
            watching ??= AddManager.WatchRewardedAdd();
            if (watching.IsCompleted)
            {
                await CountVideo(world, watching.Result, output);
                watching = null;
            }

            // A level won: its prize gems banked and the preferences flushed, as the win screen does.
            CurencyManager.CollectPrizeCurency(true, random.Next(15, 50));
            CurencyManager.OnLevelComplite();
            Flush(world);
            Report(world, output);

            if (NextToBuy() is { } item && item.ItemSO.Price <= CurencyManager.CurentCurency)
            {
                await Buy(world, player, item, output);
                Report(world, output);
            }
            else if (round % 3 == 0)
            {
                await SelectNext(world, player, output);
                Report(world, output);
            }
        }
    }

    /// <summary>Buys <paramref name="item"/> and selects it in the same frame, as buying and equipping in the shop does.</summary>
    private static async Task Buy(World world, PlayerItemContainer player, ActualItemData item, TextWriter output)
    {
        int expected = CurencyManager.CurentCurency - item.ItemSO.Price;
        if (!CurencyManager.TryPurchase(new PurchaseData(item))) throw new InvalidOperationException($"the purchase of {item} was refused");
        output.WriteLine(SavedState.SelectingPrefix + item.ItemSO.ItemID);
        if (!player.TrySelect(item.ItemSO)) throw new InvalidOperationException($"{item} was bought but cannot be selected");
        // The purchase is done once the lowered balance is stored and flushed, after the item's record.
        await Until(world, () => StoredBalance(world) == expected && !world.Prefs.HasUnsavedChanges);
        await Saved(GlobalItemManager.InitForceSave());
    }

    private static async Task SelectNext(World world, PlayerItemContainer player, TextWriter output)
    {
        var magics = GlobalItemManager.ActualItemData.Where(p => p.Purchased && p.ItemSO is MagicSO).ToList();
        int current = magics.FindIndex(p => p.Selected);
        var next = magics[(current + 1) % magics.Count];
        output.WriteLine(SavedState.SelectingPrefix + next.ItemSO.ItemID);
        if (!player.TrySelect(next.ItemSO)) throw new InvalidOperationException($"{next} is owned but cannot be selected");
        await Saved(GlobalItemManager.InitForceSave());
    }

    private static async Task CountVideo(World world, AddVideoData video, TextWriter output)
    {
        var item = GlobalItemManager.ActualItemData.FirstOrDefault(p => p.PurchasingByVideo && !p.Purchased);
        if (item is null || !video.CanBeUsed) return;
        item.IncreaseVideoWatched();
        await Saved(GlobalItemManager.InitForceSave());
        Report(world, output);
    }

    /// <summary>The next magic for gems not owned yet, in catalogue order.</summary>
    private static ActualItemData? NextToBuy() =>
        GlobalItemManager.ActualItemData.FirstOrDefault(p => p.ItemSO is MagicSO && !p.Purchased && !p.PurchasingByVideo && p.ItemSO.Price > 0);

    private static async Task Saved(Task<bool> save)
    {
        if (!await save) throw new InvalidOperationException("the item records could not be written");
    }

    private static void Flush(World world)
    {
        if (!world.Prefs.Flush()) throw new InvalidOperationException("the preferences could not be written");
    }

    private static int StoredBalance(World world) =>
        CurencyCheck.TryRead(world.Prefs.GetString(CurencyManager.curencyCode, ""), out int balance) ? balance : -1;

    /// <summary>Prints what is now on disk: the stored balance and the item records as last written.</summary>
    private static void Report(World world, TextWriter output)
    {
        var pairs = GlobalItemManager.ActualItemData;
        var state = new SavedState(
            StoredBalance(world),
            [.. pairs.Where(p => p.Purchased).Select(p => p.ItemSO.ItemID)],
            [.. pairs.Where(p => p.Selected).Select(p => p.ItemSO.ItemID)],
            pairs.Where(p => p.PurchasingByVideo).ToDictionary(p => p.ItemSO.ItemID, p => p.VideoWatched));
        output.WriteLine(state.Line());
    }

    /// <summary>Waits frame by frame (the frames keep the game's saves going) until <paramref name="done"/> holds.</summary>
    private static async Task Until(World world, Func<bool> done)
    {
        while (!done()) await world.Async.Delay(1);
    }
}
