using Runeway.Engine.Core;
using Runeway.Engine.Randomness;
using Runeway.Game.Core;

namespace Runeway.Game.Economy;

/// <summary>
/// The video ad service. It contacts no provider: readiness is a random draw and watching is a
/// fixed real-time wait. Every request leaves a record in the history until it is spent, so a
/// video watched in one place can be spent later in another. All state lives for the whole run.
/// </summary>
public class AddManager : Component
{
    public const int ReadinessWaitMilliseconds = 10;
    public const int RewardWatchMilliseconds = 1000;
    public const int CasualWatchMilliseconds = 200;
    public const float RewardReadyAbove = 0.3f;
    public const float CasualReadyAbove = 0.1f;

    private static readonly WorldLocal<List<AddVideoData>> _allSessionVidoWatchedData = new(() => new List<AddVideoData>());
    private static readonly WorldLocal<int> _lastCasualDataID = new(-1);
    private static readonly WorldLocal<int> _lastRewardDataID = new(-1);
    private static readonly WorldLocal<AddManager?> _instance = new((AddManager?)null);

    // Readiness draws come from a stream of their own (seeded like the world's), so whether a video
    // is ready does not depend on how many other draws the game made before: a replayed seed replays it.
    private static readonly WorldLocal<RandomSource?> _readiness = new((RandomSource?)null);

    /// <summary>The service object that survives scene loads.</summary>
    public static AddManager? Instance => _instance.Value;

    /// <summary>Records not yet spent, oldest first.</summary>
    public static IReadOnlyList<AddVideoData> History => _allSessionVidoWatchedData.Value;

    protected override void Awake()
    {
        var registered = _instance.Value;
        if (registered.Exists() && registered != this)
        {
            // A kept service already runs; this scene's copy is not needed.
            World.DestroyImmediate(GameObject);
            return;
        }
        _instance.Value = this;
        World.KeepAcrossLoads(GameObject);
    }

    public static Task<AddVideoData> WatchRewardedAdd() => Watch(AddVideoType.Reward);

    public static Task<AddVideoData> WatchCasualAdd() => Watch(AddVideoType.Casual);

    /// <summary>Spends the oldest unspent reward record; true if one was spent.</summary>
    public static bool AnyRewardVideoWatched() => SpendOldest(AddVideoType.Reward);

    public static bool AnyCasualVideoWatched() => SpendOldest(AddVideoType.Casual);

    private static async Task<AddVideoData> Watch(AddVideoType type)
    {
        int id = type == AddVideoType.Reward ? await _WatchRewardVideo() : await _WatchCasualVideo();
        var history = _allSessionVidoWatchedData.Value;
        var data = new AddVideoData(id, type, used => history.Remove(used));
        history.Add(data);
        return data;
    }

    private static async Task<int> _WatchRewardVideo()
    {
        var world = World.Current;
        world.Log.Info(">>>AddManager>>> Starting play Reward Video");
        if (!await _IsReady(world, RewardReadyAbove))
        {
            world.Log.Info(">>>AddManager>>> Reward Video couldn't be watched");
            return -1;
        }
        world.Log.Info(">>>AddManager>>>Watching Video");
        await world.Async.Delay(RewardWatchMilliseconds);
        int id = _lastRewardDataID.Value + 1;
        _lastRewardDataID.Value = id;
        world.Log.Info(">>>AddManager>>> Reward Video {0} watched", id);
        return id;
    }

    private static async Task<int> _WatchCasualVideo()
    {
        var world = World.Current;
        if (!await _IsReady(world, CasualReadyAbove)) return -1;
        await world.Async.Delay(CasualWatchMilliseconds);
        int id = _lastCasualDataID.Value + 1;
        _lastCasualDataID.Value = id;
        return id;
    }

    private static async Task<bool> _IsReady(World world, float readyAbove)
    {
        await world.Async.Delay(ReadinessWaitMilliseconds);
        var draws = _readiness.Value ??= new RandomSource(world.Random.Seed);
        return draws.Range(0f, 1f) > readyAbove;
    }

    private static bool SpendOldest(AddVideoType type)
    {
        var snapshot = _allSessionVidoWatchedData.Value.Where(d => d.AddVideoType == type).ToArray();
        foreach (var record in snapshot)
        {
            if (record.TryUseAsReward()) return true;
        }
        return false;
    }
}
