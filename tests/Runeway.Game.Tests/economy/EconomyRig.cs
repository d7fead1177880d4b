using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Input;

namespace Runeway.Game.Tests.Economy;

/// <summary>
/// A scene with the economy alone: a catalogue of a default magic, two magics for gems, one for
/// videos and two gem prizes (made in code), the player's spell loader and items, gems, keys and prizes.
/// </summary>
public sealed class EconomyRig : WorldTest
{
    public readonly MagicSO Default, Ember, Storm, Frost;
    public readonly CurencyPrizeSO SmallGems, BigGems;
    public readonly List<PrizeBundleSO> Bundles = new();

    public EconomyRig(int seed = 1, string? dataFolder = null) : base(WorldOptions.ForTests(dataFolder, seed))
    {
        if (!World.Templates.TryGet("SpellA", out var a)) a = World.Templates.Register("SpellA", go => go.AddComponent<RecordingSpell>());
        if (!World.Templates.TryGet("SpellB", out var b)) b = World.Templates.Register("SpellB", go => go.AddComponent<RecordingSpell>());
        Default = Magic("default", 0, a, price: 0);
        Ember = Magic("ember", 1, b, price: 1500);
        Storm = Magic("storm", 3, a, price: 500);
        Frost = Magic("frost", 2, b, price: 0, videos: 3);
        SmallGems = new CurencyPrizeSO { AssetName = "small", _itemID = 0, _curencyPrice = 100 };
        BigGems = new CurencyPrizeSO { AssetName = "big", _itemID = 1, _curencyPrice = 900 };
    }

    public IReadOnlyList<ItemSO> AllItems => [Default, Ember, Storm, Frost, SmallGems, BigGems];

    public SpellLoader? Loader { get; private set; }
    public PlayerItemContainer? Container { get; private set; }

    private static MagicSO Magic(string name, int id, Template attack, int price, int videos = -1) => new()
    {
        AssetName = name,
        _itemID = id,
        _magicName = name,
        _curencyPrice = price,
        _videoToPurchase = videos,
        _spellData = new MagicSpellData { _attackSpell = new SpellSO { AssetName = name + "_attack", _spellType = SpellType.Attack, _component = attack } },
    };

    /// <summary>Builds the scene's economy as the level scene does, and waits for the item files.</summary>
    public EconomyRig Start(MagicSO? triedOut = null, int startIndex = 0, bool withPlayer = true)
    {
        World.CreateObject("Catalogue").AddComponent<GlobalItemController>(c =>
        {
            c._itemsAvailableByDefault = [Default];
            c._magicItems = [Ember, Storm, Frost];
            c._curencyPrizeItems = [SmallGems, BigGems];
        });
        if (withPlayer)
        {
            var player = World.CreateObject("Player");
            Loader = player.AddComponent<SpellLoader>(l => l._magicSO = Default);
            Container = player.AddComponent<PlayerItemContainer>(c =>
            {
                c._spellLoader = Loader;
                c._magicOverride = triedOut;
            });
        }
        World.CreateObject("Gems").AddComponent<CurencyManager>();
        World.CreateObject("Keys").AddComponent<KeyManager>();
        World.CreateObject("Prizes").AddComponent<PrizeManager>(p =>
        {
            p._bundles = Bundles;
            p._actualStartIndexBunddle = startIndex;
        });
        Settle(() => GlobalItemManager.ActualItemDataLoaded && (!withPlayer || ItemContainer.SelectedItemsLoaded) && !GlobalItemManager.IsSaving);
        return this;
    }

    /// <summary>Steps frames of no time until <paramref name="done"/> holds: the item files come from the disk.</summary>
    public void Settle(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the economy did not settle within 10 s");
            World.Step(0f);
            if (!done()) Thread.Sleep(1);
        }
    }

    /// <summary>Steps until <paramref name="task"/> is done (1 ms frames, so videos play out) and the saves it started have landed.</summary>
    public T Await<T>(Task<T> task)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted || GlobalItemManager.IsSaving)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the task did not finish within 10 s");
            World.Step(0.001f);
            if (!task.IsCompleted) Thread.Sleep(0);
        }
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task) => Await(task.ContinueWith(_ => true, TaskScheduler.Default));

    /// <summary>Waits for the forced saves started by the last call.</summary>
    public void SettleSaves() => Settle(() => !GlobalItemManager.IsSaving && World.Files.PendingWrites == 0);

    public string ItemFile(ItemSO item) => Path.Combine(World.DataFolder, "itemData", "itemData_" + item.ItemID + ".dt");

    public ActualItemData Pair(ItemSO item) => GlobalItemManager.Find(item) ?? throw new InvalidOperationException($"{item} is not in the catalogue");
}
