using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>
/// A tunnel with long panels at 3, 6 and 9 o'clock. While idle its main node turns one way and
/// its panels root twice as fast the other way; the player's arrival stops both.
/// </summary>
public class OuterTunelTrackPart : TrackPart<OuterTunelTrackPartData>
{
    internal Transform? _mainPanelManipulationRoot;
    internal PanelLong? _panel_3hData;
    internal PanelLong? _panel_6hData;
    internal PanelLong? _panel_9hData;

    public override Type GetSettingsType => typeof(OuterTunelPartSettingsSO);

    protected internal override List<PanelGeneric> _Panels => PanelsOf(_panel_3hData, _panel_6hData, _panel_9hData);

    protected override void _OnMajorTrackDataLoaded()
    {
        var data = _data!;
        if (data.toRotate) _StartRotation(data.rotationMainRootSpeed);
        LoadPanel(_panel_3hData, data._panel_3hData);
        LoadPanel(_panel_6hData, data._panel_6hData);
        LoadPanel(_panel_9hData, data._panel_9hData);
    }

    protected internal override void _ActivatePanels()
    {
        base._ActivatePanels();
        _StopRotation();
    }

    /// <summary>The panels turn about the panels root against the spell, and the panels root turns with it about the main node.</summary>
    protected override void _InitializeSelfManipulationData(float manipulationValuePlexer = 1f)
    {
        base._InitializeSelfManipulationData(-2f);
        if (_panelsManipulationTransformRoot is not null && _mainPanelManipulationRoot is not null)
        {
            _selfManipulationData.Add(new ManipulationData([_panelsManipulationTransformRoot], _mainPanelManipulationRoot, manipulationValuePlexer));
        }
    }

    protected override void _OnActivateSpecific() { }

    protected void _StartRotation(float speed) => StartCoroutine(_Rotate(speed));

    protected void _StopRotation() => StopAllCoroutines();

    protected IEnumerator _Rotate(float speed)
    {
        while (true)
        {
            float step = speed * World.Time.DeltaTime * _sensetivity;
            _mainPanelManipulationRoot?.Rotate(Vector3.UnitZ, step, Space.Self);
            _panelsManipulationTransformRoot?.Rotate(Vector3.UnitZ, step * -2f, Space.Self);
            yield return null;
        }
    }
}
