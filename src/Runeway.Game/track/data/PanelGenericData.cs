using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Game.Economy;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>What a panel spawns: one object at its main spawn point, and how much it wants the key.</summary>
public class PanelGenericData
{
    [Serialized, ContentRange(-1000, 1000)] internal int _keyPriority;
    [Serialized, PanelContent] internal Template? _mainSpawnObject;

    public Template? MainSpawnObject => _mainSpawnObject;

    /// <summary>A new list of every template this record spawns.</summary>
    public virtual List<Template> AllSpawnObjects
    {
        get
        {
            var list = new List<Template>();
            if (_mainSpawnObject is not null) list.Add(_mainSpawnObject);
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
