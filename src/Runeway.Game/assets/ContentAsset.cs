namespace Runeway.Game.Assets;

/// <summary>An authored asset: one content file, known by its file name without ".json".</summary>
public abstract class ContentAsset
{
    /// <summary>The name the asset is known by in the content (its file name); empty for one made in code.</summary>
    public string AssetName { get; internal set; } = "";

    public override string ToString() => string.IsNullOrEmpty(AssetName) ? GetType().Name : AssetName;
}
