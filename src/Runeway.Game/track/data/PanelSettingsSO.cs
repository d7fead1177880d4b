using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>An authored asset holding the content of one panel.</summary>
public abstract class PanelSettingsSO : ContentAsset
{
    /// <summary>The record, seen as its generic base.</summary>
    public abstract PanelGenericData PanelGenericData { get; }

    public int KeySpawnPriotity => PanelGenericData.KeyPriority;
}

/// <summary>A panel settings asset over one record type.</summary>
public abstract class PanelSettingsSO<PanelDataType> : PanelSettingsSO where PanelDataType : PanelGenericData, new()
{
    [Serialized] internal PanelDataType _panelData = new();

    public PanelDataType PanelData => _panelData;

    public override PanelGenericData PanelGenericData => _panelData;
}

/// <summary>Content of a panel with one spawn point.</summary>
public sealed class PanelGenericSettingsSO : PanelSettingsSO<PanelGenericData>;

/// <summary>Content of a long panel with main, close and far spawn points.</summary>
public sealed class PanelLongSettingsSO : PanelSettingsSO<PanelLongData>;
