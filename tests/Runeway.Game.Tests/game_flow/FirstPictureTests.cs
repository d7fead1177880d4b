using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>
/// The first picture of a level scene (at a start, a restart and the next level) shows only the
/// idle screen: what the host draws after a frame are the graphics that are active then, and none
/// of the other states' screens, nor a heart, may be among them.
/// </summary>
public sealed class FirstPictureTests
{
    /// <summary>The screens that are drawn after the last frame: canvases with at least one visible graphic.</summary>
    private static HashSet<string> DrawnScreens(World world)
    {
        world.UI.Layout();
        var drawn = new HashSet<string>();
        foreach (var canvas in world.UI.Canvases)
        {
            foreach (var g in canvas.Graphics)
            {
                if (g.IsAlive && g.IsActiveAndEnabled && g.Color.A > 0f) drawn.Add(canvas.GameObject.Name);
            }
        }
        return drawn;
    }

    private static IEnumerable<string> DrawnTexts(World world) =>
        world.UI.Canvases.SelectMany(c => c.Graphics).OfType<Label>().Where(l => l.IsAlive && l.IsActiveAndEnabled).Select(l => l.Text);

    private static void AssertOnlyTheIdleScreen(World world)
    {
        var drawn = DrawnScreens(world);
        Assert.Contains(nameof(UI_IdleCanvas), drawn);
        Assert.DoesNotContain(SpellWheelScreen.Name, drawn);
        Assert.DoesNotContain(nameof(DeathUIController), drawn);
        Assert.DoesNotContain(WinScreen.CanvasName, drawn);
        Assert.DoesNotContain(Runeway.Game.Screens.PrizeCollectingScreen.CanvasName, drawn);
        Assert.DoesNotContain(nameof(PlayerHealthHud), drawn);
        Assert.DoesNotContain(DrawnTexts(world), t => t.Contains("cleared", StringComparison.Ordinal) || t.Contains("Restarting", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_very_first_frame_shows_the_idle_screen_alone(bool introductionSeen)
    {
        using var t = new WorldTest();
        if (introductionSeen) t.World.Prefs.SetInt("EduComp", 1);
        GameSetup.Install(t.World, InstalledGame.ShippedContent);
        t.World.Step(1f / 60f);
        AssertOnlyTheIdleScreen(t.World);
        Assert.Equal(!introductionSeen, t.World.FindObject("IntroductionCard") is not null);
    }

    [Fact]
    public void The_first_frame_after_a_restart_and_after_the_next_level_show_the_idle_screen_alone()
    {
        using var game = new InstalledGame(storedLevel: 2);
        game.Press("StartButton");
        game.Player.PlayerComponent!.HealthContainer!.ChangeHP(-10);
        int loads = game.World.Scenes.LoadCount;
        // Frame by frame through the countdown, as the host draws them.
        for (int i = 0; i < 400 && game.World.Scenes.LoadCount == loads; i++) game.World.Step(1f / 60f);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        AssertOnlyTheIdleScreen(game.World);

        // Start shows once the player's items are loaded.
        game.WaitForScene();
        game.Press("StartButton");
        game.Player.SetState(Core.PlayerStateKeys.Win);
        GameManager.Instance!.GoToNextLevel();
        loads = game.World.Scenes.LoadCount;
        for (int i = 0; i < 400 && game.World.Scenes.LoadCount == loads; i++) game.World.Step(1f / 60f);
        AssertOnlyTheIdleScreen(game.World);
        Assert.Equal("Level 4", game.TextOf("LevelText"));
    }
}
