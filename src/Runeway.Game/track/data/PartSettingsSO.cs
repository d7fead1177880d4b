using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>An authored settings asset of a track part: a label and one data record.</summary>
public abstract class PartSettingsSO : ContentAsset
{
    /// <summary>A label for the asset.</summary>
    public string SettingName = "def";

    public abstract TrackPartData TrackPartData { get; }
}

/// <summary>A settings asset holding the record type of one part type.</summary>
public abstract class PartSettingsSO<T> : PartSettingsSO where T : TrackPartData, new()
{
    [Serialized] internal T _partData = new();

    public T TrackPartMajorData => _partData;

    public override TrackPartData TrackPartData => _partData;
}
