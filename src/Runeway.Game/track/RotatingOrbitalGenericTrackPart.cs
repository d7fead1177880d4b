/*
 * Spins a ring of panels from data load until the part activates, leaving panel loading to the
 * concrete ring type. Loading takes the manipulation node as pivot, starts the spin if the record
 * asks for it, then hands the record on only if it is of the ring's own type. Activation runs the
 * base steps first and then ends the spin.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>A ring of panels orbiting the track axis until the player arrives; the ring type's own record loads its panels.</summary>
public abstract class RotatingOrbitalGenericTrackPart<MajorPartDataClass> : TrackPart<RotatingOrbitalGenericTrackPartData>
    where MajorPartDataClass : RotatingOrbitalGenericTrackPartData
{
    protected bool _isDataMajor;
    internal Transform? _rotationRoot;

    public bool IsDataMajor => _isDataMajor;

    protected override void _OnMajorTrackDataLoaded()
    {
        if (_data is null) return;
        _rotationRoot = _panelsManipulationTransformRoot;
        if (_data.toRotate) _StartRotation(_data.rotationRootSpeed);
        if (_CheckMajorDataLoaded(_data, out var major)) _OnMajorDataLoaded(major);
    }

    protected bool _CheckMajorDataLoaded(RotatingOrbitalGenericTrackPartData curData, [NotNullWhen(true)] out MajorPartDataClass? majorData)
    {
        // A record of another ring type gives null here, so no panels load, though a spin already
        // started goes on.
        majorData = curData as MajorPartDataClass;
        _isDataMajor = majorData is not null;
        return _isDataMajor;
    }

    protected abstract void _OnMajorDataLoaded(MajorPartDataClass data);

    protected internal override void _ActivatePanels()
    {
        base._ActivatePanels();
        _StopRotation();
    }

    protected override void _OnActivateSpecific() { }

    protected void _StartRotation(float speed) => StartCoroutine(_Rotate(speed));

    protected void _StopRotation() => StopAllCoroutines();

    protected IEnumerator _Rotate(float speed)
    {
        // Waits once before the first turn.
        yield return null;
        while (true)
        {
            // Scaling by frame time keeps the rate steady: speed 90 over a 0.02 frame turns the
            // root by 1.8.
            _rotationRoot?.Rotate(Vector3.UnitZ, speed * World.Time.DeltaTime, Space.Self);
            yield return null;
        }
    }
}
