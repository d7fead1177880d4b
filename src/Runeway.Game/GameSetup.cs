using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tracks;

namespace Runeway.Game;

/// <summary>
/// Puts the game into a world: registers its templates, loads the authored content and builds
/// the level scene (index 0). Content that cannot be loaded is shown on an error screen.
/// </summary>
public static class GameSetup
{
    /// <summary>The content folder shipped beside the game's binaries.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Installs with the content shipped beside the binaries (what the desktop host calls).</summary>
    /// <returns>Why the content could not be loaded (the scene then shows it); null when it loaded.</returns>
    public static string? Install(World world) => Install(world, DefaultContentFolder);

    public static string? Install(World world, string contentFolder, string? magicName = null) =>
        Install(world, () => GameAssets.Load(contentFolder, world.Templates), magicName);

    /// <summary>Installs with levels from <paramref name="loadLevels"/> (tests hand in their own).</summary>
    public static string? Install(World world, Func<IReadOnlyList<TrackInfoSO>> loadLevels) =>
        Install(world, () => GameContent.FromLevels(loadLevels()));

    /// <param name="magicName">The magic the player casts with (the content's default one when null).</param>
    public static string? Install(World world, Func<GameContent> loadContent, string? magicName = null)
    {
        GameTemplates.Register(world);
        GameSounds.Install(world);
        LevelSceneContent content;
        try
        {
            content = LevelSceneContent.Loaded(loadContent(), magicName);
        }
        catch (Exception e)
        {
            // Broken content must not take the game down: the scene shows what is wrong instead.
            content = LevelSceneContent.Failed(e.Message);
        }
        world.Scenes.Register(LevelScene.Index, w => LevelScene.Build(w, content));
        world.Scenes.Load(LevelScene.Index);
        return content.LoadError;
    }
}
