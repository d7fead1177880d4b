using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>One level's authored description: its parts in track order and its finish.</summary>
public class TrackInfoSO : ContentAsset
{
    [Serialized] internal int _levelID;
    [Serialized] internal List<TrackPartInitializeData> _trackPartInitializerList = new();
    [Serialized] internal FinishPartSettingsSO? _finishPartSettings;

    public int LevelID => _levelID;

    public List<TrackPartInitializeData> TrackPartInitializeDataList => _trackPartInitializerList;

    public FinishPartSettingsSO? FinishSettings => _finishPartSettings;
}
