namespace Runeway.Game.Tracks;

/// <summary>The spinning tunnel with a third panel; given a plain duo record it behaves as a duo.</summary>
public class RotatingTunelTrioTrackPart : RotatingTunelDuoTrackPart
{
    internal PanelLong? _thirdPanel;

    public override Type GetSettingsType => typeof(RotatingTunelTrioPartSettingsSO);

    protected internal override List<PanelGeneric> _Panels => PanelsOf(_mainPanel, _secondaryPanel, _thirdPanel);

    protected override void _OnMajorTrackDataLoaded()
    {
        base._OnMajorTrackDataLoaded();
        if (_data is RotatingTunelTrioTrackPartData trio) LoadPanel(_thirdPanel, trio._thirdPanelSettings);
    }
}
