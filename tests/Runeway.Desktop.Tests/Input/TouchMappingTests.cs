using System.Numerics;
using Runeway.Desktop.Input;
using Runeway.Desktop.Window;

namespace Runeway.Desktop.Tests.Input;

public class TouchMappingTests
{
    [Theory]
    // window point, render scale, game area → engine point (bottom-left origin, y up)
    [InlineData(0f, 0f, 1f, 0, 0, 720, 1280, 0f, 1280f)]         // top-left corner is the top of the game
    [InlineData(0f, 1280f, 1f, 0, 0, 720, 1280, 0f, 0f)]
    [InlineData(700f, 100f, 1f, 656, 0, 608, 1080, 44f, 980f)]   // bars on the sides shift x
    [InlineData(360f, 200f, 1f, 0, 160, 720, 1280, 360f, 1240f)] // bars above and below shift y
    [InlineData(100f, 50f, 2f, 0, 0, 1440, 2560, 200f, 2460f)]   // high-DPI: screen units to pixels
    public void MouseBecomesEnginePixels(float mx, float my, float scale, int ax, int ay, int aw, int ah, float ex, float ey)
    {
        var p = TouchMapping.WindowToGame(new Vector2(mx, my), new Vector2(scale), new PixelRect(ax, ay, aw, ah));
        Assert.Equal(new Vector2(ex, ey), p);
    }

    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(-1f, 10f, false)]   // in the left bar
    [InlineData(10f, 1280f, false)] // just above the top
    public void OnlyPointsInsideTheGameAreaCount(float x, float y, bool inside)
    {
        Assert.Equal(inside, TouchMapping.IsInside(new Vector2(x, y), new PixelRect(0, 0, 720, 1280)));
    }
}
