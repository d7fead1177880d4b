/*
 * Ties three panels of a rotating ring to their data, leaving the turning itself to the base
 * class.
 */
namespace Runeway.Game.Tracks;

/// <summary>The orbital ring with panels at 12, 4 and 8 o'clock.</summary>
public class OrbitalTrioTrackPanel : RotatingOrbitalGenericTrackPart<OrbitalTrioTrackPanelData>
{
    internal PanelGeneric? _panel_12h;
    internal PanelGeneric? _panel_4h;
    internal PanelGeneric? _panel_8h;

    public override Type GetSettingsType => typeof(OrbitalTrioPartSettingsSO);

    protected internal override List<PanelGeneric> _Panels => PanelsOf(_panel_12h, _panel_4h, _panel_8h);

    protected override void _OnMajorDataLoaded(OrbitalTrioTrackPanelData data)
    {
        // Data is matched by clock position, not by the order in _Panels: 12 takes Main, 8 takes
        // Far, 4 takes Close.
        LoadPanel(_panel_12h, data._panel_12hDataMain);
        LoadPanel(_panel_8h, data._panel_8hDataFar);
        LoadPanel(_panel_4h, data._panel_4hDataClose);
    }
}
