/*
 * Holds a tunnel's rotation values and two optional long panels. _panelsData lists the panels that
 * are set, main first, and the three-panel record derived from this one appends its own panel to
 * that list.
 */
using Runeway.Engine.Serialization;

namespace Runeway.Game.Tracks;

/// <summary>Authored data of a tunnel with two panels: start angle, idle speed and panel content.</summary>
public class RotatingTunelDuoTrackPartData : TrackPartData
{
    public float startRotationRootPosition;
    public float rotationRootSpeed;
    public bool toRotate = true;
    [Serialized] internal PanelLongSettingsSO? _mainPanelSettings;
    [Serialized] internal PanelLongSettingsSO? _secondaryPanelSettings;

    public bool HasMainData => _mainPanelSettings is not null;
    public PanelLongData? MainPanelLongData => _mainPanelSettings?.PanelData;
    public bool HasSecondaryData => _secondaryPanelSettings is not null;
    public PanelLongData? SecondaryPanelLongData => _secondaryPanelSettings?.PanelData;

    public override List<PanelGenericData> _panelsData
    {
        get
        {
            // Must stay a new list on each read: the derived record adds its third panel to the
            // returned list, so a cached one would grow with every read.
            var list = new List<PanelGenericData>();
            AddIfSet(list, _mainPanelSettings);
            AddIfSet(list, _secondaryPanelSettings);
            return list;
        }
    }
}

public sealed class RotatingTunelDuoPartSettingsSO : PartSettingsSO<RotatingTunelDuoTrackPartData>;
