using Runeway.Desktop.Rendering;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// What the host prepares before it shows: the game's painted pictures and each built scene's
/// sprites. A sprite a screen shows that is neither is painted in the frame that first shows it.
/// </summary>
public sealed class SpritePreparationTests
{
    [Fact]
    public void Every_sprite_of_every_screen_of_a_level_is_prepared_before_it_shows()
    {
        using var world = new World(WorldOptions.ForTests(language: "en"));
        world.Screen.Resize(720, 1280);
        ScreenTour.Progress(world);
        var prepared = new HashSet<Sprite>(ReferenceEqualityComparer.Instance) { ParticleDrawer.Dot };
        prepared.UnionWith(GameSprites.Painted);
        // As the host does: every scene's sprites, the moment it is built.
        world.Scenes.Loaded += _ => prepared.UnionWith(SpritePreparation.SpritesOf(world));
        GameSetup.Install(world);
        var tour = new ScreenTour(world);
        var late = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int frame = 0; !tour.Done; frame++)
        {
            Assert.True(frame < 20_000, $"the tour did not end (it showed {string.Join(", ", tour.Shown)})");
            tour.BeforeFrame();
            world.Step(1f / 60f);
            string screen = tour.AfterFrame();
            foreach (var sprite in SpritePreparation.SpritesOf(world))
            {
                if (!prepared.Contains(sprite)) late.TryAdd(sprite.Name, $"{sprite.Name} (first held at frame {frame}, {screen})");
            }
        }
        string[] screens = ["idle", "settings", "shop", "run", "wheel", "pause", "death", "chest", "win", "prize"];
        Assert.Equal(screens.Order(StringComparer.Ordinal), tour.Shown.Order(StringComparer.Ordinal));
        Assert.Equal(3, tour.Casts.Count);
        Assert.Empty(late.Values);
    }
}
