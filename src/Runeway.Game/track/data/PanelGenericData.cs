using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Game.Economy;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>
/// What a panel spawns: one object at its main spawn point, gems there too if it carries them, and
/// how much it wants the key.
/// </summary>
public class PanelGenericData
{
    [Serialized, ContentRange(-1000, 1000)] internal int _keyPriority;
    [Serialized, PanelContent] internal Template? _mainSpawnObject;
    [Serialized, PanelContent] internal Template? _gemObject;

    public Template? MainSpawnObject => _mainSpawnObject;

    /// <summary>The gems hanging over the main spawn point (on the track's axis, where the runner passes), or none.</summary>
    public Template? GemObject => _gemObject;

    /// <summary>A new list of every template this record spawns.</summary>
    public virtual List<Template> AllSpawnObjects
    {
        get
        {
            var list = new List<Template>();
            if (_mainSpawnObject is not null) list.Add(_mainSpawnObject);
            if (_gemObject is not null) list.Add(_gemObject);
            return list;
        }
    }

    /// <summary>The authored priority when one of the spawned templates is the key; -1 otherwise.</summary>
    public int KeyPriority
    {
        get
        {
            var all = AllSpawnObjects;
            if (all.Count == 0) return -1;
            foreach (var t in all)
            {
                if (t.RootComponent<KeyObject>() is not null) return _keyPriority;
            }
            return -1;
        }
    }
}
