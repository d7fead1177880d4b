using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;

namespace Runeway.Game.Economy;

/// <summary>
/// Keys held towards the bonus chest. A level counts one key at most; the total is stored under
/// "keys" only when a won level is left, so a key found in a lost attempt waits for a later win.
/// Spending keys on the chest is undone by a rewarded video until the next save.
/// </summary>
public class KeyManager : Component
{
    /// <summary>The preference key of the keys held between levels.</summary>
    public const string KeysKey = "keys";

    /// <summary>Keys held that call for the bonus chest on a win.</summary>
    public const int KeysForChest = 3;

    private static readonly WorldLocal<KeyManager?> _instance = new((KeyManager?)null);
    private static readonly WorldLocal<bool> _keyCollected = new(false);
    private static readonly WorldLocal<int> _prevCollectedKeys = new(0);
    private static readonly WorldLocal<int> _spentKeys = new(0);

    internal UI_KeyController? _ui_keyController;

    /// <summary>A key was picked up since the keys were last stored (it counts as one, however many were touched).</summary>
    public static bool KeyCollected => _keyCollected.Value;

    private static int Held => _prevCollectedKeys.Value + (_keyCollected.Value ? 1 : 0);

    public static int KeysLeft => Held - _spentKeys.Value;

    public static bool HasKeys => KeysLeft > 0;

    public static bool ThreeKeysGot => Held >= KeysForChest;

    /// <summary>The win opens the chest: three keys or more held and none spent on it yet.</summary>
    public static bool ShouldOpenBonusScreen => _spentKeys.Value <= 0 && Held >= KeysForChest;

    protected override void Awake()
    {
        _instance.Value = this;
        _LoadPlayerKeyData();
    }

    /// <summary>The player touched <paramref name="key"/>: it goes, and the level's key counts as found.</summary>
    public static void CollectKey(KeyObject key)
    {
        var world = World.Current;
        var position = key.Transform.Position;
        world.Destroy(key.GameObject);
        GameSounds.PickedUp(world);
        if (_keyCollected.Value) return;
        _keyCollected.Value = true;
        world.Log.Info("key collected at {0}", position);
        if (_instance.Value.Exists() && _instance.Value._ui_keyController.Exists()) _instance.Value._ui_keyController.CollectKey(position);
    }

    /// <summary>Spends one key on a chest slot; false when none is left.</summary>
    public static bool TrySpentKey()
    {
        if (KeysLeft <= 0) return false;
        _spentKeys.Value += 1;
        return true;
    }

    /// <summary>A rewarded video gives back every key spent since the keys were last stored.</summary>
    public static async Task<bool> TryGetBonusKeys()
    {
        var video = await AddManager.WatchRewardedAdd();
        if (!video.TryUseAsReward()) return false;
        _spentKeys.Value = 0;
        return true;
    }

    /// <summary>Stores the keys when a won level is left; a lost level stores nothing.</summary>
    public static void OnLevelComplite()
    {
        var player = GameManager.Instance?.PlayerStateManager ?? World.Current.FindFirst<PlayerStateManager>();
        if (player?.CurentState == PlayerStateKeys.Win) _SavePlayerKeyData();
    }

    /// <summary>Forgets the keys of the run and of the level under way (the player's progress is being reset).</summary>
    public static void ForgetKeys()
    {
        _keyCollected.Value = false;
        _spentKeys.Value = 0;
        _prevCollectedKeys.Value = 0;
    }

    private static void _LoadPlayerKeyData()
    {
        var world = World.Current;
        if (!world.Prefs.HasKey(KeysKey)) world.Prefs.SetInt(KeysKey, 0);
        _prevCollectedKeys.Value = world.Prefs.GetInt(KeysKey);
        world.Log.Info("curent keys {0}", _prevCollectedKeys.Value);
    }

    private static void _SavePlayerKeyData()
    {
        World.Current.Prefs.SetInt(KeysKey, KeysLeft);
        _keyCollected.Value = false;
        _spentKeys.Value = 0;
        _LoadPlayerKeyData();
    }
}
