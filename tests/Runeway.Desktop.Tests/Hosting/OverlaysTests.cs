using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.GameFlow;

namespace Runeway.Desktop.Tests.Hosting;

public class OverlaysTests
{
    /// <summary>
    /// At the first part of a first run every kind of thing the top of the screen holds is up: the
    /// hearts, the tutorial's card above the spell wheel. The F3 statistics must cover none of it.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(540, 1200)]
    [InlineData(800, 1280)]
    public void The_statistics_cover_none_of_the_games_screens(int width, int height)
    {
        using var world = new World(WorldOptions.ForTests());
        world.Screen.Resize(width, height);
        GameSetup.Install(world);
        world.RunFrames(3);
        var player = world.FindFirst<PlayerStateManager>()!;
        world.FindObject("StartButton")!.GetComponent<Button>()!.Press();
        Assert.True(world.RunUntil(() => player.CurentState == Game.Core.PlayerStateKeys.Casting, 60 * 30), "the player never reached a part");
        world.RunFrames(2);
        world.UI.Layout();
        Assert.NotNull(world.FindObject("HealthCard"));

        var box = Overlays.StatsBox(width, height);
        var stats = new Rect(box.X, height - box.Y - box.Height, box.Width, box.Height); // y up, as the game's screens
        Assert.True(stats.X >= 0 && stats.XMax <= width && stats.Y >= 0 && stats.YMax <= height, $"{stats} is not inside the game area");
        var covered = world.FindAll<Graphic>()
            .Where(g => g.IsActiveAndEnabled && g.DrawColor.A > 0.05f)
            .Select(g => (g.GameObject.Name, Rect: g.GetComponent<RectTransform>()!.ScreenRect))
            .Where(g => g.Rect.Width * g.Rect.Height < width * height * 0.5f) // a full-screen shade is meant to be under everything
            .Where(g => Overlap(g.Rect, stats))
            .Select(g => $"{g.Name} {g.Rect}")
            .ToList();
        Assert.True(covered.Count == 0, $"the statistics {stats} cover " + string.Join(", ", covered));
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
