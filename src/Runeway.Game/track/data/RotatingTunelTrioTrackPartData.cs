using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>Authored data of a tunnel with three panels: the duo's data plus a third panel.</summary>
public class RotatingTunelTrioTrackPartData : RotatingTunelDuoTrackPartData
{
    [Serialized] internal PanelLongSettingsSO? _thirdPanelSettings;

    public bool HasThirdData => _thirdPanelSettings is not null;
    public PanelLongData? ThirdPanelLongData => _thirdPanelSettings?.PanelData;

    public override List<PanelGenericData> _panelsData
    {
        get
        {
            var list = base._panelsData;
            AddIfSet(list, _thirdPanelSettings);
            return list;
        }
    }
}

public sealed class RotatingTunelTrioPartSettingsSO : PartSettingsSO<RotatingTunelTrioTrackPartData>;
