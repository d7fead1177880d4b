using Runeway.Game.Assets;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>What the level scene is built from: the loaded content, or why it could not be loaded.</summary>
public sealed class LevelSceneContent
{
    /// <summary>The magic the player holds until the economy picks one: the content's "default" magic.</summary>
    public const string DefaultMagicName = "default";

    private LevelSceneContent(GameContent? content, string? loadError, MagicSO? magic = null)
    {
        Content = content;
        LoadError = loadError;
        PlayerMagic = magic;
    }

    /// <summary>The magic the player casts with; null when the content holds none (content made in code).</summary>
    public MagicSO? PlayerMagic { get; }

    /// <summary>The loaded content; null when it could not be loaded.</summary>
    public GameContent? Content { get; }

    public IReadOnlyList<TrackInfoSO> Levels => Content?.Levels ?? Array.Empty<TrackInfoSO>();

    /// <summary>The message naming the file and field at fault; null when the content loaded.</summary>
    public string? LoadError { get; }

    /// <param name="magicName">The magic the player casts with; null takes the default one.</param>
    public static LevelSceneContent Loaded(GameContent content, string? magicName = null)
    {
        if (content.Levels.Count == 0) return Failed("No levels were found in the game's content.");
        var magic = content.Find<MagicSO>(magicName ?? DefaultMagicName);
        if (magic is null && magicName is not null)
        {
            string known = string.Join(", ", content.All<MagicSO>().Select(m => m.AssetName));
            return Failed($"No magic named \"{magicName}\" (looked for magics/{magicName}.json; known: {(known.Length > 0 ? known : "none")}).");
        }
        return new(content, null, magic);
    }

    public static LevelSceneContent Failed(string message) => new(null, message);
}
