using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>An authored settings asset of a track part: a label and one data record.</summary>
public abstract class PartSettingsSO
{
    /// <summary>A label for the asset.</summary>
    public string SettingName = "def";

    /// <summary>The name the asset is known by in the content (its file name).</summary>
    public string AssetName { get; internal set; } = "";

    public abstract TrackPartData TrackPartData { get; }

    public override string ToString() => string.IsNullOrEmpty(AssetName) ? GetType().Name : AssetName;
}

/// <summary>A settings asset holding the record type of one part type.</summary>
public abstract class PartSettingsSO<T> : PartSettingsSO where T : TrackPartData, new()
{
    [Serialized] internal T _partData = new();

    public T TrackPartMajorData => _partData;

    public override TrackPartData TrackPartData => _partData;
}
