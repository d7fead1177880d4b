using Runeway.Engine.Core;
using Runeway.Game.Track;

namespace Runeway.Game.GameFlow;

/// <summary>Knows the authored list of levels and which one is current.</summary>
public class LevelManager : Component
{
    public static TrackInfoSO CurentLevelData => throw new NotImplementedException();

    public static TrackInfoSO GetTrackInfo(int id) => throw new NotImplementedException($"{id}");

    public static int GetCurentLevelID() => 0;
}
