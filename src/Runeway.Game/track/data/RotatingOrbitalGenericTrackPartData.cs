namespace Runeway.Game.Tracks;

/// <summary>Authored data common to orbital rings: the idle speed. A ring's own record adds its panels.</summary>
public class RotatingOrbitalGenericTrackPartData : TrackPartData
{
    public float rotationRootSpeed;
    public bool toRotate = true;

    public override List<PanelGenericData> _panelsData => new();
}
