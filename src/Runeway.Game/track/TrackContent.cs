using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>The track's view of the loaded content: its levels in play order.</summary>
public static class TrackContent
{
    extension(GameContent content)
    {
        /// <summary>The levels in play order.</summary>
        public IReadOnlyList<TrackInfoSO> Levels => content.InOrder<TrackInfoSO>();
    }

    extension(GameContent)
    {
        /// <summary>Content made in code (tests): these levels and nothing else.</summary>
        public static GameContent FromLevels(IReadOnlyList<TrackInfoSO> levels) => GameContent.FromOrdered(levels);
    }
}
