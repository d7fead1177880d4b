namespace Runeway.Game.Tracks;

/// <summary>A blade across the track carrying one long panel; only spells turn it.</summary>
public class RotatingDoubleBladeTrackPart : TrackPart<RotatingDoubleBladeTrackPartData>
{
    internal PanelLong? _rotatingPanel;

    public override Type GetSettingsType => typeof(RotatingDoubleBladePartSettingsSO);

    protected internal override List<PanelGeneric> _Panels => PanelsOf(_rotatingPanel);

    protected override void _OnMajorTrackDataLoaded() => LoadPanel(_rotatingPanel, _data!._settings);

    protected override void _OnActivateSpecific() { }
}
