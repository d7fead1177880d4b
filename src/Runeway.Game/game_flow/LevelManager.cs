using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Knows the authored list of levels and which one is current. The index survives restarts in
/// the preference store; after the last level the last six levels repeat in order.
/// </summary>
public class LevelManager : Component
{
    public const string _playerPrefscurentLvLDataName = "curentLVL";

    /// <summary>How many levels at the end of the list repeat once every level has been won.</summary>
    public const int RepeatedLevelCount = 6;

    /// <summary>
    /// Preference key of the count of levels won. The stored level index stops counting after the
    /// last level (the last six repeat), so the number the screens show comes from this count.
    /// </summary>
    public const string LevelsWonKey = "levelsWon";

    internal List<TrackInfoSO> _levelsData = new();

    private static readonly WorldLocal<IReadOnlyList<TrackInfoSO>?> _levelsDataStat = new((IReadOnlyList<TrackInfoSO>?)null);
    private static readonly WorldLocal<int> _curentLevelID = new(0);

    /// <summary>Levels won when the level scene was built; -1 before any was.</summary>
    private static readonly WorldLocal<int> _levelsWonAtLoad = new(-1);

    protected override void Awake()
    {
        _levelsDataStat.Value = _levelsData;
        _RefreshLevelID();
        _levelsWonAtLoad.Value = StoredLevelsWon(World.Prefs);
    }

    /// <summary>
    /// The number of the level the player is at, counted from 1 as the screens show it: the levels
    /// won so far plus one. Up to the last level it is the level index plus one; past it, while the
    /// last six repeat, it goes on counting (21, 22, ... after 20 levels).
    /// </summary>
    public static int GetLevelNumber()
    {
        var prefs = World.Current.Prefs;
        _RefreshLevelID();
        return StoredLevelsWon(prefs) + 1;
    }

    /// <summary>
    /// Levels won as stored; a progress from before the count was kept (or one that says less than
    /// the stored index) counts the stored index, which is the levels won until the repeat begins.
    /// </summary>
    private static int StoredLevelsWon(Engine.Storage.PreferenceStore prefs)
    {
        int index = prefs.HasKey(_playerPrefscurentLvLDataName) ? prefs.GetInt(_playerPrefscurentLvLDataName) : 0;
        int won = prefs.HasKey(LevelsWonKey) ? prefs.GetInt(LevelsWonKey) : 0;
        return Math.Clamp(Math.Max(won, index), 0, int.MaxValue - 1);
    }

    /// <summary>The current level's description.</summary>
    public static TrackInfoSO CurentLevelData
    {
        get
        {
            var levels = TakeLevelsFromScene();
            _RefreshLevelID();
            if (levels.Count == 0) throw new InvalidOperationException("No levels are loaded: the level list is empty.");
            return levels[_curentLevelID.Value];
        }
    }

    public static TrackInfoSO GetTrackInfo(int id)
    {
        var levels = TakeLevelsFromScene();
        if (id < 0 || id >= levels.Count) throw new ArgumentOutOfRangeException(nameof(id), id, $"There are {levels.Count} levels.");
        return levels[id];
    }

    public static int GetCurentLevelID()
    {
        _RefreshLevelID();
        return _curentLevelID.Value;
    }

    /// <summary>
    /// Stores the next level index and one more level won, only while the player stands in the Win
    /// state. The index in memory is the one played (after any wrap), so a second call before the
    /// next load stores the same values again.
    /// </summary>
    public static void MarkLevelAsComplited()
    {
        var world = World.Current;
        var player = world.FindFirst<PlayerStateManager>();
        if (player is null || player.CurentState != PlayerStateKeys.Win) return;
        // Counted from the scene's start, so a second call before the next load stores the same.
        int wonBefore = _levelsWonAtLoad.Value >= 0 ? _levelsWonAtLoad.Value : StoredLevelsWon(world.Prefs);
        world.Prefs.SetInt(_playerPrefscurentLvLDataName, _curentLevelID.Value + 1);
        world.Prefs.SetInt(LevelsWonKey, wonBefore + 1);
        world.Prefs.Flush();
    }

    private static IReadOnlyList<TrackInfoSO> TakeLevelsFromScene()
    {
        var scene = World.Current.FindFirst<LevelManager>();
        if (scene is not null) _levelsDataStat.Value = scene._levelsData;
        return _levelsDataStat.Value ?? Array.Empty<TrackInfoSO>();
    }

    private static void _RefreshLevelID()
    {
        var world = World.Current;
        var prefs = world.Prefs;
        if (!prefs.HasKey(_playerPrefscurentLvLDataName))
        {
            _curentLevelID.Value = 0;
            prefs.SetInt(_playerPrefscurentLvLDataName, 0);
            prefs.Flush();
            return;
        }
        int stored = prefs.GetInt(_playerPrefscurentLvLDataName);
        if (_levelsDataStat.Value is null) TakeLevelsFromScene();
        int count = _levelsDataStat.Value?.Count ?? 0;
        _curentLevelID.Value = PlayableIndex(stored, count, world);
    }

    /// <summary>
    /// The list index played for a stored index. Past the end, six is taken off once, so after the
    /// last level the last six repeat. A stored value that still falls outside the list (a negative
    /// value, or a list that shrank) is brought into the repeating tail instead of failing later.
    /// </summary>
    internal static int PlayableIndex(int stored, int count, World? world = null)
    {
        int id = stored;
        if (count <= 0) return Math.Max(0, id);
        if (id >= count) id -= RepeatedLevelCount;
        if (id >= 0 && id < count) return id;
        int tail = Math.Min(RepeatedLevelCount, count);
        int fixedId = stored < 0 ? 0 : count - tail + (stored - count) % tail;
        // Named as the screens name it (counted from 1), not by its index.
        world?.Log.Warning("The stored level index \"{0}\" = {1} is outside the {2} levels; playing level {3}", _playerPrefscurentLvLDataName, stored, count, fixedId + 1);
        return fixedId;
    }
}
