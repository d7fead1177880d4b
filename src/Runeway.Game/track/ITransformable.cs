namespace Runeway.Game.Tracks;

/// <summary>What transformation spells act on: a track part whose panels can be turned.</summary>
public interface ITransformable
{
    void Manipulate(float transformDelta);

    void SetManipulationMethod(manipulatingDelegate manipulationCallback);
}
