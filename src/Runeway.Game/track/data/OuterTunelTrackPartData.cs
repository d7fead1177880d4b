/*
 * Describes a tunnel's idle rotation and up to three long panels, each optional. The paired
 * properties give one panel by its clock position, while _panelsData lists the panels that are set
 * for code that treats them alike, such as the inherited KeyMaxPriority.
 */
using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>Authored data of an outer tunnel: its idle speed and the content of its three long panels.</summary>
public class OuterTunelTrackPartData : TrackPartData
{
    public float rotationMainRootSpeed;
    public bool toRotate = true;
    [Serialized] internal PanelLongSettingsSO? _panel_6hData;
    [Serialized] internal PanelLongSettingsSO? _panel_9hData;
    [Serialized] internal PanelLongSettingsSO? _panel_3hData;

    public bool Has_6h => _panel_6hData is not null;
    public PanelLongData? Panel_6hData => _panel_6hData?.PanelData;
    public bool Has_9h => _panel_9hData is not null;
    public PanelLongData? Panel_9hData => _panel_9hData?.PanelData;
    public bool Has_3h => _panel_3hData is not null;
    public PanelLongData? Panel_3hData => _panel_3hData?.PanelData;

    public override List<PanelGenericData> _panelsData
    {
        get
        {
            // The order is 3, 6, 9, not that of the field declarations. The list is new on each
            // read, but its records are the ones held by the settings assets.
            var list = new List<PanelGenericData>();
            AddIfSet(list, _panel_3hData);
            AddIfSet(list, _panel_6hData);
            AddIfSet(list, _panel_9hData);
            return list;
        }
    }
}

public sealed class OuterTunelPartSettingsSO : PartSettingsSO<OuterTunelTrackPartData>;
