using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>Holds the built parts of the level and knows which one the player reached last.</summary>
public class Track : Component
{
    internal List<TrackPart> _trackPanels = new();
    private ITransformable? _activeTransformable;

    /// <summary>The built parts, in build order (until <see cref="GetClosestTransformablePanel"/> reorders them).</summary>
    public IReadOnlyList<TrackPart> TrackParts => _trackPanels;

    /// <summary>Initialises every built part in order; a part that refuses its data stops the loop.</summary>
    public void LoadBuildData(List<TrackPartBuilderData> builderData)
    {
        _trackPanels = new List<TrackPart>();
        foreach (var data in builderData)
        {
            _trackPanels.Add(data.connectedTrackPart);
            World.Log.Info(">>start initializing part with data: {0}, {1}", data.connectedTrackPartData, data.connectedTrackPartData?.index);
            data.connectedTrackPart.Initialize(data.connectedTrackPartData!, _SetActiveTransformable);
        }
    }

    /// <summary>The part the player activated last; null before the first.</summary>
    public ITransformable? GetPlayerActiveTransformableObject() => _activeTransformable;

    /// <summary>The part whose root is nearest to <paramref name="relatedTo"/>; the parts are kept sorted by that distance.</summary>
    public TrackPart? GetClosestTransformablePanel(Transform relatedTo)
    {
        _trackPanels.RemoveAll(p => !p.Exists());
        if (_trackPanels.Count == 0) return null;
        _trackPanels = _trackPanels.OrderBy(p => p.GetDistanceToPanel(relatedTo)).ToList();
        var closest = _trackPanels[0];
        World.Log.Info("closest part {0}", closest);
        return closest;
    }

    public void LoadNewTrackData() { }

    private void _SetActiveTransformable(ITransformable transformable) => _activeTransformable = transformable;
}
