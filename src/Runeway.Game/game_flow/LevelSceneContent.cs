using Runeway.Game.Assets;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>What the level scene is built from: the loaded content, or why it could not be loaded.</summary>
public sealed class LevelSceneContent
{
    private LevelSceneContent(GameContent? content, string? loadError)
    {
        Content = content;
        LoadError = loadError;
    }

    /// <summary>The loaded content; null when it could not be loaded.</summary>
    public GameContent? Content { get; }

    public IReadOnlyList<TrackInfoSO> Levels => Content?.Levels ?? Array.Empty<TrackInfoSO>();

    /// <summary>The message naming the file and field at fault; null when the content loaded.</summary>
    public string? LoadError { get; }

    public static LevelSceneContent Loaded(GameContent content) =>
        content.Levels.Count == 0 ? Failed("No levels were found in the game's content.") : new(content, null);

    public static LevelSceneContent Failed(string message) => new(null, message);
}
