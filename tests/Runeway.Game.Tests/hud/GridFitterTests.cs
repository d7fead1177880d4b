/*
 * Checks two HUD helpers in bare test worlds, without the whole game installed. The grid test
 * sizes the screen first, attaches a fitter to an inactive grid, then switches the grid on and
 * compares the layout with worked figures. The notice tests share a builder that returns the
 * notice still hidden, so its time runs from the moment a test shows it; they step frames at the
 * given rate and measure how long it stays up.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class GridFitterTests
{
    // r = (width / height) / (622 / 1280); paddings truncated, cells and spacing scaled by r (and the plexer).
    [Theory]
    [InlineData(1080, 1920, 1f, 34, 196.76f, 34.72f)]
    [InlineData(622, 1280, 1f, 30, 170f, 30f)]     // the reference keeps its values
    [InlineData(720, 1280, 1f, 34, 196.76f, 34.72f)]
    [InlineData(360, 640, 1f, 34, 196.76f, 34.72f)]
    [InlineData(1242, 2688, 1f, 28, 161.63f, 28.52f)] // a tall phone: smaller cells
    [InlineData(1280, 720, 1f, 109, 621.94f, 109.75f)]
    [InlineData(720, 1280, 0.5f, 34, 98.38f, 17.36f)] // the plexer scales cells and spacing, not paddings
    public void The_grid_scales_with_the_screen_aspect(int width, int height, float plexer, int padding, float cell, float spacing)
    {
        // For 1080 x 1920, r = 0.5625 / 0.4859 = 1.1576: a cell of 170 becomes 196.8, a spacing of
        // 30 becomes 34.7, and a padding of 30 is cut to 34.
        using var world = new World(WorldOptions.ForTests());
        world.Screen.Resize(width, height);
        var canvas = UiBuilder.CreateCanvas(world, "Shop");
        var grid = UiBuilder.CreateGrid(canvas, "Grid", new Vector2(10f));
        grid.Padding = new RectOffset(1, 2, 16, 16);
        grid.GameObject.SetActive(false);
        grid.GameObject.AddComponent<UI_GridFitter>(f =>
        {
            f._gridLayoutGroup = grid;
            f._calculatingCanvas = canvas;
            f._widthPlexer = plexer;
        });

        grid.GameObject.SetActive(true);

        // Only the first two paddings change, from 1 and 2; the two 16s must survive the fitting.
        Assert.Equal(new RectOffset(padding, padding, 16, 16), grid.Padding);
        Assert.Equal(cell, grid.CellSize.X, 1);
        Assert.Equal(cell, grid.CellSize.Y, 1);
        Assert.Equal(spacing, grid.Spacing.X, 1);
        Assert.Equal(spacing, grid.Spacing.Y, 1);
    }
}

public sealed class TimeDisablerTests
{
    /// <summary>
    /// The world is returned undisposed, so the caller has to wrap it in a using.
    /// </summary>
    private static (World World, GameObject Notice) Notice(float seconds = 1.2f)
    {
        var world = new World(WorldOptions.ForTests());
        var canvas = UiBuilder.CreateCanvas(world, "Screen");
        var notice = UiBuilder.CreateLabel(canvas, "Notice", "Video is not ready").GameObject;
        notice.SetActive(false);
        notice.AddComponent<UI_TimeDisabler>(d => d._disableTime = seconds);
        return (world, notice);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_notice_hides_itself_after_its_time(string rate)
    {
        var (world, notice) = Notice();
        using (world)
        {
            notice.SetActive(true);
            var frames = new FrameRates(rate);
            // A null result, meaning the notice never hid within the limit, becomes NaN, which
            // sorts below 1.2 and so fails the range check.
            double shown = frames.RunUntil(world, () => !notice.ActiveSelf, 5) ?? double.NaN;
            Assert.InRange(shown, 1.2, 1.2 + FrameRates.LongestFrame + 1e-4);
        }
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_notice_shown_again_stays_the_full_time_after_the_second_showing(string rate)
    {
        var (world, notice) = Notice();
        using (world)
        {
            var frames = new FrameRates(rate);
            notice.SetActive(true);
            frames.Run(world, 0.8);
            // As the shop announces it: off and on at once.
            notice.SetActive(false);
            notice.SetActive(true);
            // Had the first 0.8 s still counted, the notice would go after about 0.4 s, well below
            // the range.
            double shown = frames.RunUntil(world, () => !notice.ActiveSelf, 5) ?? double.NaN;
            Assert.InRange(shown, 1.2, 1.2 + FrameRates.LongestFrame + 1e-4);
        }
    }
}
