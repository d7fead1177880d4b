/*
 * Checks how CustomTouch picks and reads a finger, and how ScreenConverter turns screen pixels
 * into canvas units counted from the middle of the screen. The touch tests press, move and lift
 * fingers and read the result at once, stepping the world only to clear lifted fingers away. The
 * converter tests set the screen size before they create the converter, because it keeps the size
 * it finds then.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Input;

namespace Runeway.Game.Tests.Input;

/// <summary>The newest touch and the screen-to-canvas mapping.</summary>
public sealed class TouchAndScreenTests
{
    [Fact]
    public void The_wheel_touch_is_always_the_newest_finger_and_reading_it_with_none_down_fails()
    {
        using var world = new World(WorldOptions.ForTests());
        // It is handed no world, and IsEnabled is static, yet both must follow the fingers pressed
        // in the world created above.
        var touch = new CustomTouch();
        Assert.Throws<InvalidOperationException>(() => touch.Position);
        Assert.False(CustomTouch.IsEnabled);

        world.Input.Press(0, new Vector2(10, 10));
        world.Input.Press(1, new Vector2(20, 20));
        world.Input.Press(2, new Vector2(30, 30));
        Assert.Equal(new Vector2(30, 30), touch.Position);
        // Moves the oldest finger: newest goes by the order of pressing, not by which finger moved
        // last.
        world.Input.Move(0, new Vector2(15, 15));
        Assert.Equal(new Vector2(30, 30), touch.Position);
        Assert.True(CustomTouch.IsEnabled);

        // A finger lifted this frame is still listed, but no longer counts as down.
        world.Input.ReleaseAll();
        Assert.False(CustomTouch.IsEnabled);
        Assert.Equal(new Vector2(30, 30), touch.Position);
        // The step takes the lifted fingers off the list, and only then does reading the position
        // fail again.
        world.Step(1f / 60f);
        Assert.Throws<InvalidOperationException>(() => touch.Position);
    }

    [Fact]
    public void Initialising_with_no_finger_down_keeps_the_start_and_still_relates_the_touch_to_its_rectangle()
    {
        using var world = new World(WorldOptions.ForTests());
        world.Screen.Resize(720, 1280);
        var canvas = UiBuilder.CreateCanvas(world, "Screen");
        var rect = UiBuilder.CreateElement(canvas, "Area", new Vector2(360, 320));
        world.UI.Layout();
        var touch = new CustomTouch { StartPosition = new Vector2(5, 6) };

        touch.InitializeCustomTouch(rect);
        Assert.Equal(new Vector2(5, 6), touch.StartPosition);
        world.Input.Press(0, new Vector2(100, 200));
        // The touch is scaled by the rectangle's size over the screen's: 100 × 360 / 720 = 50 and
        // 200 × 320 / 1280 = 50.
        Assert.Equal(new Vector2(50, 50), touch.PositionInConnectedRect);

        // Now a finger is down, so its place becomes the start; with no rectangle given, the
        // position comes back in plain screen pixels.
        touch.InitializeCustomTouch();
        Assert.Equal(new Vector2(100, 200), touch.StartPosition);
        Assert.Equal(new Vector2(100, 200), touch.PositionInConnectedRect);
    }

    [Theory]
    [InlineData(1080, 1920, 1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1920, 1080, 1920, 1f, 1f)]
    [InlineData(1440, 2560, 720, 1280, 0.5f, 0.5f)]
    [InlineData(360, 640, 720, 1280, 0f, 2f)]
    [InlineData(1280, 1280, 720, 1280, 0f, 0.5625f)]  // square: following the width
    [InlineData(1280, 1280, 720, 1280, 1f, 1f)]       // square: following the height
    public void The_factor_turns_pixels_into_canvas_units(int w, int h, float refX, float refY, float match, float expected)
    {
        using var world = new World(WorldOptions.ForTests());
        world.Screen.Resize(w, h);
        var canvas = UiBuilder.CreateCanvas(world, "Screen", referenceResolution: new Vector2(refX, refY), matchWidthOrHeight: match);
        var converter = new ScreenConverter(canvas);

        // The factor is reference size over screen size: 720 / 1440 = 0.5. On the square screen
        // the width gives 720 / 1280 = 0.5625 and the height 1280 / 1280 = 1, and the match value
        // chooses between them.
        Assert.Equal(expected, converter.RPlexer, 4);
        Assert.Equal(Vector2.Zero, converter.ScreenPointToCanvasRectPoint(new Vector2(w / 2f, h / 2f)));
        // The far corner lies half a screen from the middle: at 360 by 640 with factor 2, (180,
        // 320) becomes (360, 640).
        Assert.Equal(new Vector2(w / 2f, h / 2f) * expected, converter.ScreenPointToCanvasRectPoint(new Vector2(w, h)));
    }

    [Fact]
    public void A_point_lands_where_the_canvas_draws_it_also_between_width_and_height()
    {
        // A wide screen with a half-and-half match: the canvas blends its two scales logarithmically.
        using var world = new World(WorldOptions.ForTests());
        world.Screen.Resize(1280, 720);
        var canvas = UiBuilder.CreateCanvas(world, "Screen", matchWidthOrHeight: 0.5f);
        var marker = UiBuilder.CreateElement(canvas, "Marker", new Vector2(10, 10));
        var converter = new ScreenConverter(canvas);
        var seen = new Vector2(1000, 600);

        marker.AnchoredPosition = converter.ScreenPointToCanvasRectPoint(seen);
        // The marker's place on screen is worked out by the layout, so it must run between setting
        // the position and reading it back.
        world.UI.Layout();

        Assert.Equal(seen.X, marker.ScreenCenter.X, 2);
        Assert.Equal(seen.Y, marker.ScreenCenter.Y, 2);
    }

    [Fact]
    public void The_screen_size_is_read_once()
    {
        using var world = new World(WorldOptions.ForTests());
        world.Screen.Resize(720, 1280);
        var canvas = UiBuilder.CreateCanvas(world, "Screen");
        var converter = new ScreenConverter(canvas);
        world.Screen.Resize(1440, 2560);

        Assert.Equal(1f, converter.RPlexer);
        // Taking the new size but keeping the old factor would give (-720, -1280). Reading both
        // anew would give this same point, so it is the factor check above that rules that out.
        Assert.Equal(new Vector2(-360, -640), converter.ScreenPointToCanvasRectPoint(Vector2.Zero));
    }
}
