/*
 * Extends a panel's content with two optional templates. The inherited KeyPriority reads the
 * overridden AllSpawnObjects, so a key placed close or far counts as well.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>Content of a long panel: the main object plus a close and a far one.</summary>
public class PanelLongData : PanelGenericData
{
    [Serialized, PanelContent] internal Template? _closeObject;
    [Serialized, PanelContent] internal Template? _farObject;

    public Template? CloseObject => _closeObject;
    public bool HasClose => _closeObject is not null;
    public Template? FarObject => _farObject;
    public bool HasFar => _farObject is not null;

    public override List<Template> AllSpawnObjects
    {
        get
        {
            // The base getter builds a new list on each read, so appending here changes no shared
            // state. The order is main, gem, close, far, without the unset ones.
            var list = base.AllSpawnObjects;
            if (_closeObject is not null) list.Add(_closeObject);
            if (_farObject is not null) list.Add(_farObject);
            return list;
        }
    }
}
