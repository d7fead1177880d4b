using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>What the level scene is built from: the levels in play order, or why they could not be loaded.</summary>
public sealed class LevelSceneContent
{
    private LevelSceneContent(IReadOnlyList<TrackInfoSO> levels, string? loadError)
    {
        Levels = levels;
        LoadError = loadError;
    }

    public IReadOnlyList<TrackInfoSO> Levels { get; }

    /// <summary>The message naming the file and field at fault; null when the content loaded.</summary>
    public string? LoadError { get; }

    public static LevelSceneContent Loaded(IReadOnlyList<TrackInfoSO> levels) =>
        levels.Count == 0 ? Failed("No levels were found in the game's content.") : new(levels, null);

    public static LevelSceneContent Failed(string message) => new(Array.Empty<TrackInfoSO>(), message);
}
