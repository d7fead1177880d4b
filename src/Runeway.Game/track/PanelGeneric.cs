using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tracks;

/// <summary>
/// A slot on a track part: spawns its record's content at level build, hides the key among it,
/// wakes the obstacles when the part activates and shows the key when asked.
/// The panel's node is what transformation spells turn.
/// </summary>
public class PanelGeneric : Component
{
    internal Transform? _mainObjectSpawnPoint;
    protected PanelGenericData? _data;
    protected bool _majorType;
    protected List<ActivatableObstacleObject?> _activatableObjects = new();
    protected List<GameObject> _spawnedObjects = new();

    public int KeyPriority => _data?.KeyPriority ?? -1;

    public PanelGenericData? Data => _data;

    /// <summary>Everything this panel spawned, in spawn order.</summary>
    public IReadOnlyList<GameObject> SpawnedObjects => _spawnedObjects;

    public IReadOnlyList<ActivatableObstacleObject?> ActivatableObjects => _activatableObjects;

    public virtual void LoadData(PanelGenericData panelGenericData)
    {
        _data = panelGenericData;
        if (panelGenericData.MainSpawnObject is { } main) _SpawnMainObject(main);
        if (_majorType) _OnLoadMajorData();
        if (panelGenericData.GemObject is { } gems) _Spawn(gems, _mainObjectSpawnPoint);
        _ClearKeys();
    }

    /// <summary>Wakes every obstacle; one whose activation fails is dropped, the rest still wake.</summary>
    public void ActivatePanel()
    {
        List<ActivatableObstacleObject?>? failed = null;
        foreach (var obstacle in _activatableObjects.ToArray())
        {
            if (!obstacle.Exists())
            {
                (failed ??= new()).Add(obstacle);
                continue;
            }
            try
            {
                obstacle.Activate();
            }
            catch (Exception e)
            {
                World.Log.Warning("errored: \n{0}", e);
                (failed ??= new()).Add(obstacle);
            }
        }
        if (failed is not null) _activatableObjects.RemoveAll(failed.Contains);
    }

    /// <summary>Shows this panel's key object; false when it spawned none.</summary>
    public bool TrySpawnKey()
    {
        World.Log.Info("{0} try spawns key", this);
        foreach (var obj in _spawnedObjects)
        {
            if (obj.IsAlive && obj.GetComponent<KeyObject>() is not null)
            {
                obj.SetActive(true);
                return true;
            }
        }
        return false;
    }

    protected void _SpawnMainObject(Template template) => _Spawn(template, _mainObjectSpawnPoint);

    /// <summary>Creates one template under a spawn point (the panel itself when the point is missing) and keeps it.</summary>
    protected void _Spawn(Template template, Transform? spawnPoint)
    {
        var obj = World.Instantiate(template, spawnPoint ?? Transform);
        _spawnedObjects.Add(obj);
        _TryAddAsActivatable(obj);
    }

    protected void _TryAddAsActivatable(GameObject? obj)
    {
        if (!obj.Exists()) return;
        var activatable = obj.GetComponent<ActivatableObstacleObject>();
        if (activatable is not null) _activatableObjects.Add(activatable);
    }

    /// <summary>Hides every spawned key: it shows only on the part the builder picks.</summary>
    protected virtual void _ClearKeys()
    {
        foreach (var obj in _spawnedObjects)
        {
            if (obj.IsAlive && obj.GetComponent<KeyObject>() is not null) obj.SetActive(false);
        }
    }

    protected virtual void _OnLoadMajorData() { }
}
