namespace Runeway.Game.Track;

/// <summary>One level's authored description: its parts in track order and its finish.</summary>
public class TrackInfoSO
{
}
