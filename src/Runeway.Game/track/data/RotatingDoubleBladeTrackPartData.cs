/*
 * Wraps the optional settings of a single long panel, offering its record directly and as a list
 * of none or one, the form in which the inherited KeyMaxPriority reads it; without settings that
 * priority is -1.
 */
using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>Authored data of a double blade: the content of its one long panel.</summary>
public class RotatingDoubleBladeTrackPartData : TrackPartData
{
    [Serialized] internal PanelLongSettingsSO? _settings;

    public bool HasPanelData => _settings is not null;
    public PanelLongData? RotatingPanelData => _settings?.PanelData;

    public override List<PanelGenericData> _panelsData
    {
        get
        {
            var list = new List<PanelGenericData>();
            AddIfSet(list, _settings);
            return list;
        }
    }
}

public sealed class RotatingDoubleBladePartSettingsSO : PartSettingsSO<RotatingDoubleBladeTrackPartData>;
