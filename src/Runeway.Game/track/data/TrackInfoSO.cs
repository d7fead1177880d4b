using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>One level's authored description: its parts in track order and its finish.</summary>
public class TrackInfoSO
{
    [Serialized] internal int _levelID;
    [Serialized] internal List<TrackPartInitializeData> _trackPartInitializerList = new();
    [Serialized] internal FinishPartSettingsSO? _finishPartSettings;

    /// <summary>The name the level is known by in the content (its file name).</summary>
    public string AssetName { get; internal set; } = "";

    public int LevelID => _levelID;

    public List<TrackPartInitializeData> TrackPartInitializeDataList => _trackPartInitializerList;

    public FinishPartSettingsSO? FinishSettings => _finishPartSettings;

    public override string ToString() => string.IsNullOrEmpty(AssetName) ? nameof(TrackInfoSO) : AssetName;
}
