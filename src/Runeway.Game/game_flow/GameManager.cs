using System.Collections;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Obstacles;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Runs one level from start to end: starts the run, tells the enemies of the player's death,
/// brings the player back after a rewarded video and moves on to the next level after a win.
/// </summary>
public class GameManager : Component
{
    public const float NextLevelDelaySeconds = 2.5f;
    public const int LevelSceneIndex = 0;

    private static readonly WorldLocal<GameManager?> _instance = new((GameManager?)null);

    internal PlayerStateManager? _playerStateManager;
    internal List<LevelPrizeData> _levelPrizeData = new();
    internal int _defaultNextPrizeLevelIncreament = 6;
    internal bool _respawnAwalable = true;

    /// <summary>Seconds after a paid respawn in which nothing hurts the player: shots already on their way go by.</summary>
    internal float _respawnGrace = 2f;
    private Transform? _spawnPointTransform;
    private Action? _storeWonLevelOnQuit;

    /// <summary>The scene's manager; when none is registered (or it is gone), the first one in the scene.</summary>
    public static GameManager? Instance
    {
        get
        {
            var registered = _instance.Value;
            if (registered.Exists()) return registered;
            var found = World.Current.FindFirst<GameManager>();
            _instance.Value = found;
            return found;
        }
    }

    public Transform? SpawnPoint => _spawnPointTransform;

    /// <summary>The authored player, or the scene's one when none was authored.</summary>
    public PlayerStateManager? PlayerStateManager => _playerStateManager.Exists() ? _playerStateManager : World.FindFirst<PlayerStateManager>();

    protected override void Awake() => _instance.Value = this;

    public void StartGame()
    {
        World.Log.Info("Pressed Start");
        PlayerStateManager?.SetState(PlayerStateKeys.Moving);
    }

    /// <summary>
    /// Ends the won level and loads the next one a moment later. A quit during that wait still
    /// stores the next level (as the wait's end would have), so the player does not come back to
    /// the level just cleared; until then the level index stays as it was.
    /// </summary>
    public void GoToNextLevel()
    {
        CurencyManager.OnLevelComplite();
        KeyManager.OnLevelComplite();
        World.Log.Info("goingToNextLevel");
        if (_storeWonLevelOnQuit is null)
        {
            _storeWonLevelOnQuit = LevelManager.MarkLevelAsComplited;
            World.Quitting += _storeWonLevelOnQuit;
        }
        StartCoroutine(LoadNextLevelLate());
    }

    private IEnumerator LoadNextLevelLate()
    {
        yield return new WaitForSeconds(NextLevelDelaySeconds);
        ForgetQuitStore();
        LevelManager.MarkLevelAsComplited();
        World.Scenes.Load(LevelSceneIndex);
    }

    private void ForgetQuitStore()
    {
        if (_storeWonLevelOnQuit is null) return;
        World.Quitting -= _storeWonLevelOnQuit;
        _storeWonLevelOnQuit = null;
    }

    protected override void OnDestroy() => ForgetQuitStore();

    /// <summary>Restarts the level; the run's gems are dropped unless the level was won.</summary>
    public void StartNewGame()
    {
        if (PlayerStateManager?.CurentState != PlayerStateKeys.Win) CurencyManager.ClearCurencyDataOnDeath();
        World.Scenes.ReloadActive();
    }

    public void AnnouncePlayerDead()
    {
        if (PlayerStateManager?.CurentState != PlayerStateKeys.Dead) return;
        foreach (var enemy in World.FindAll<EnemyControllerComponent>()) enemy.SetWinState();
    }

    public void SetSpawnPoint(Transform spawnPoint) => _spawnPointTransform = spawnPoint;

    /// <summary>
    /// Plays a rewarded video and, when one was watched, puts the player back at the spawn point
    /// running, with fresh hit points and a few seconds in which nothing hurts.
    /// </summary>
    public async Task<bool> TryRespawn()
    {
        if (!_respawnAwalable) return false;
        var video = await AddManager.WatchRewardedAdd();
        // The level may have been left while the video played; keep the video for later then.
        if (!IsAlive) return false;
        // Checked before the video is spent, so a scene without a player loses no video.
        var player = PlayerStateManager ?? throw new InvalidOperationException($"{this} has no player to respawn: no PlayerStateManager is authored or in the scene.");
        if (!video.TryUseAsReward()) return false;
        if (_spawnPointTransform is not null && _spawnPointTransform.GameObject.IsAlive)
        {
            player.Transform.SetPositionAndRotation(_spawnPointTransform.Position, _spawnPointTransform.Rotation);
        }
        else
        {
            World.Log.Warning(">>>{0}>>> no spawn point set yet; respawning where the player fell", this);
        }
        // Dead means the hit points stand at the death level: without this the first hit after a
        // paid respawn would kill again.
        if (player.PlayerComponent?.HealthContainer is { } health)
        {
            health.RestoreStartHP();
            health.Shelter(_respawnGrace);
        }
        player.SetState(PlayerStateKeys.Moving);
        if (player.CurentState == PlayerStateKeys.Moving)
        {
            foreach (var enemy in World.FindAll<EnemyControllerComponent>()) enemy.CallToArmState();
        }
        return true;
    }

    /// <summary>Progress towards the next level prize: before and after the current level is won, each in [0, 1].</summary>
    public float[] GetLevelPrizeComplitionData() =>
        PrizeProgress.Compute(LevelManager.GetCurentLevelID(), _levelPrizeData, _defaultNextPrizeLevelIncreament, World.Log);
}
