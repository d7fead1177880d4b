using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>A built part with the data record it is to be initialised with.</summary>
public sealed class TrackPartBuilderData
{
    public readonly TrackPart connectedTrackPart;
    public readonly TrackPartData? connectedTrackPartData;

    public TrackPartBuilderData(TrackPart connectedTrackPart, TrackPartData? connectedTrackPartData)
    {
        this.connectedTrackPart = connectedTrackPart;
        this.connectedTrackPartData = connectedTrackPartData;
        World.Current.Log.Info("builded {0} with data of {1}", connectedTrackPart, connectedTrackPartData);
    }
}
