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

    [Fact]
    public void Controls_under_another_screen_are_not_seen_and_the_texts_on_them_are()
    {
        using var game = new InstalledGame(storedLevel: 4, tutorialDone: true);
        var idle = SceneCapture.Capture(game.World);
        Assert.Contains(idle.Controls, c => c.Name == Runeway.Game.Hud.UI_IdleCanvas.StartButtonName && c.Text == "Start");
        Assert.Equal("500", idle.TextOf(Runeway.Game.Hud.GemKeyHud.GemCountName));

        game.Press(Runeway.Game.Hud.UI_IdleCanvas.ShopButtonName);
        game.World.RunFrames(2);
        game.Press(Runeway.Game.Screens.ShopScreen.TabName(Runeway.Game.Core.ItemRarity.Rare));
        game.World.RunFrames(2);
        var shop = SceneCapture.Capture(game.World);
        // Start is still on its card, hidden under the shop: a touch there would reach the shop.
        Assert.DoesNotContain(shop.Controls, c => c.Name == Runeway.Game.Hud.UI_IdleCanvas.StartButtonName);
        Assert.Contains(shop.Controls, c => c.Name == Runeway.Game.Screens.ShopScreen.BackButtonName);
        // The rare magics' slots show their prices: gems as a number, videos as watched of needed.
        var prices = shop.Controls.Where(c => c.Name.StartsWith(Runeway.Game.Screens.ShopScreen.SlotTemplateName)).Select(c => c.Text).ToList();
        Assert.Contains("1500", prices);
        Assert.Contains("0/3", prices);
        // A slot scrolled out of the list's view is not seen; one partly in view is touched where it shows.
        var list = game.World.FindObject(Runeway.Game.Screens.ShopScreen.ListName)!.GetComponent<Runeway.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.All(shop.Controls.Where(c => c.Name.StartsWith(Runeway.Game.Screens.ShopScreen.SlotTemplateName)), c => Assert.True(list.Contains(c.Centre), $"{c.Centre} outside {list}"));
    }
}
