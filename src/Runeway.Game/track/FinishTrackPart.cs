/*
 * Ends a level with a track part that has no panels and ignores manipulation. Loading its data
 * spawns the finish object, and activation later wakes that object through IActivatableObject.
 */
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tracks;

/// <summary>Closes the level: entering it wins, and it wakes its finish object. Spells cannot turn it.</summary>
public class FinishTrackPart : TrackPart<FinishTrackPartData>
{
    internal Transform? _finishObjectSpawnPoint;
    protected GameObject? _finishObject;

    public GameObject? FinishObject => _finishObject;

    public override Type GetSettingsType => typeof(FinishPartSettingsSO);

    protected internal override List<PanelGeneric> _Panels => new();

    public override void Manipulate(float transformDelta) { }

    protected override void _OnMajorTrackDataLoaded() => _SpawnFinishObject();

    /// <summary>
    /// The part root gets the Win state key along with the activation callback; its other callback
    /// does nothing.
    /// </summary>
    protected override void _InitializePartRoot() => _partRoot?.Initialize(this, _ActivatePanels, () => { }, PlayerStateKeys.Win);

    protected override void _OnActivateSpecific() => _TryActivateFinishObject();

    protected void _SpawnFinishObject()
    {
        // Without a spawn point the object hangs under the part itself; without a template nothing
        // is spawned.
        if (_data?.FinishObject is { } template) _finishObject = World.Instantiate(template, _finishObjectSpawnPoint ?? Transform);
    }

    protected void _TryActivateFinishObject()
    {
        // Missing data fails this pattern too, so only a flagged and still existing object is
        // woken.
        if (_data is not { HasObject: true } || !_finishObject.Exists()) return;
        _finishObject.GetComponent<IActivatableObject>()?.Activate();
    }
}
