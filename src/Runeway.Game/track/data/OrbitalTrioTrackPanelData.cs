/*
 * Holds the optional settings of three clock-placed panels on top of the orbital base's idle
 * speed. Each Has_ and Panel_ pair reads one field, and _panelsData gathers the records that are
 * set, which the inherited KeyMaxPriority then searches for the highest key priority.
 */
using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>Authored data of the orbital trio ring: the content of its 12, 4 and 8 o'clock panels.</summary>
public class OrbitalTrioTrackPanelData : RotatingOrbitalGenericTrackPartData
{
    [Serialized] internal PanelGenericSettingsSO? _panel_12hDataMain;
    [Serialized] internal PanelGenericSettingsSO? _panel_4hDataClose;
    [Serialized] internal PanelGenericSettingsSO? _panel_8hDataFar;

    public bool Has_12h => _panel_12hDataMain is not null;
    public PanelGenericData? Panel_12hData => _panel_12hDataMain?.PanelData;
    public bool Has_4h => _panel_4hDataClose is not null;
    public PanelGenericData? Panel_4hData => _panel_4hDataClose?.PanelData;
    public bool Has_8h => _panel_8hDataFar is not null;
    public PanelGenericData? Panel_8hData => _panel_8hDataFar?.PanelData;

    public override List<PanelGenericData> _panelsData
    {
        get
        {
            // Unset panels leave no gap, so an index is not a clock position: with only 12h and 8h
            // set, 8h is at index 1.
            var list = new List<PanelGenericData>();
            AddIfSet(list, _panel_12hDataMain);
            AddIfSet(list, _panel_4hDataClose);
            AddIfSet(list, _panel_8hDataFar);
            return list;
        }
    }
}

public sealed class OrbitalTrioPartSettingsSO : PartSettingsSO<OrbitalTrioTrackPanelData>;
