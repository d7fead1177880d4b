using Runeway.Engine.Rendering;
using Runeway.Game.Bot;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Bot;

/// <summary>The bot's scene holds what is drawn of the game and nothing the game keeps to itself.</summary>
public sealed class SceneCaptureTests
{
    /// <summary>The first stop of level 6: two casters and a wall on a double blade.</summary>
    private static InstalledGame AtCasters()
    {
        var game = new InstalledGame(storedLevel: 5, tutorialDone: true);
        Assert.True(game.PlayUntil(new AutoPlayer { Shields = false }, () => game.Player.CurentState == Casting, 60 * 20));
        return game;
    }

    [Fact]
    public void A_caster_is_seen_by_its_drawn_body_and_bar_not_by_its_hit_points()
    {
        using var game = AtCasters();
        game.World.RunSeconds(1f);
        var enemy = game.World.FindAll<EnemyControllerComponent>().First(e => e.Indicator is { IsShown: true });
        int id = enemy.GameObject.GetHashCode();
        SeenThing Seen() => SceneCapture.Capture(game.World).Things.Single(t => t.Id == id);

        // The bar is read from its drawn fill, not from the value last set on it.
        var bar = enemy.Indicator!;
        bar.SetFillValue(0.25f);
        Assert.Equal(0.25f, Seen().Bar!.Value, 3);
        bar.Show(false);
        Assert.Null(Seen().Bar);
        bar.Show(true);

        // Hit points taken leave no mark on the scene until the body lies in ashes.
        enemy.HealthContainer!.ChangeHP(-1);
        Assert.False(Seen().Fallen);
        enemy.HealthContainer.SetHP(0);
        game.World.RunFrames(1);
        Assert.True(Seen().Fallen);

        // A body whose meshes are not drawn is not there, whatever it still holds.
        foreach (var mesh in enemy.GameObject.GetComponentsInChildren<MeshRenderer>()) mesh.Enabled = false;
        Assert.DoesNotContain(SceneCapture.Capture(game.World).Things, t => t.Id == id);
    }

    [Fact]
    public void The_scene_shows_the_wheel_and_its_buttons_as_drawn()
    {
        using var game = AtCasters();
        game.World.RunSeconds(0.5f);
        var scene = SceneCapture.Capture(game.World);

        Assert.Equal(false, scene.Wheel?.Casting);
        Assert.Contains(scene.Controls, c => c.Name == Runeway.Game.Input.SpellWheelScreen.SpellButtons[0].Name);
        Assert.NotNull(scene.Viewer);
        Assert.Contains(scene.Things, t => t.Kind == SeenKind.Enemy && t.Part == 0);
    }
}
