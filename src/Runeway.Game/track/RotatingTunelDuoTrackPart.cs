/*
 * Turns a two-panel tunnel from data load until the player reaches it. Loading sets the starting
 * angle, starts the optional spin and fills both panels; activation stops the spin through the
 * part-specific hook. The trio variant runs this loading first and then adds its own panel.
 */
using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>A tunnel whose two long panels spin about the track axis until the player arrives.</summary>
public class RotatingTunelDuoTrackPart : TrackPart<RotatingTunelDuoTrackPartData>
{
    internal Transform? _rotationRoot;
    internal PanelLong? _mainPanel;
    internal PanelLong? _secondaryPanel;

    public override Type GetSettingsType => typeof(RotatingTunelDuoPartSettingsSO);

    protected internal override List<PanelGeneric> _Panels => PanelsOf(_mainPanel, _secondaryPanel);

    protected override void _OnMajorTrackDataLoaded()
    {
        var data = _data!;
        _rotationRoot = _panelsManipulationTransformRoot;
        // Applied on top of the node's present rotation, whether or not the part spins, so a still
        // tunnel can also start turned.
        _rotationRoot?.Rotate(Vector3.UnitZ, data.startRotationRootPosition, Space.Self);
        if (data.toRotate) _StartRotation(data.rotationRootSpeed);
        LoadPanel(_mainPanel, data._mainPanelSettings);
        LoadPanel(_secondaryPanel, data._secondaryPanelSettings);
    }

    /// <summary>
    /// Runs last in _ActivatePanels, after the panels wake and their manipulation group is built.
    /// </summary>
    protected override void _OnActivateSpecific() => _StopRotation();

    protected void _StartRotation(float speed) => StartCoroutine(_Rotate(speed));

    protected void _StopRotation() => StopAllCoroutines();

    protected IEnumerator _Rotate(float speed)
    {
        while (true)
        {
            _rotationRoot?.Rotate(Vector3.UnitZ, speed * World.Time.DeltaTime, Space.Self);
            yield return null;
        }
    }
}
