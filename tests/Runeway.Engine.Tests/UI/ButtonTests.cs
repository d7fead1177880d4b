/*
 * Drives buttons with simulated touches and checks which clicks come out. A test builds canvases
 * and buttons through UiBuilder, hands Press, Move and Release to World.Input, and then calls
 * World.Step, during which the UI reacts. Click listeners write the button's name into _clicks, so
 * one list shows which buttons clicked, how often and in what order. Positions are screen pixels
 * measured from the lower-left corner, and the tests look at results after a Step. The last test
 * needs no world and works on a bare UiEvent.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.UI;

public sealed class ButtonTests : WorldTest
{
    /// <summary>
    /// Middle of the 720 x 1280 test screen. A button made without a position is centred here, so a
    /// 100 x 100 one covers x 310 to 410 and y 590 to 690.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty for
    /// every InlineData row as well.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// The listener captures the name, so names must differ within a test for _clicks to tell the
    /// buttons apart. A null position leaves the button centred on its canvas.
    /// </summary>
    private Button MakeButton(Canvas canvas, string name, Vector2 size, Vector2? position = null) =>
        UiBuilder.CreateButton(canvas, name, size, position: position, onClick: () => _clicks.Add(name));

    /// <summary>
    /// Steps once after the press and once after the release, so the UI sees the finger down in one
    /// frame and up in the next. Tests that need something to happen in between call Press and
    /// Release themselves.
    /// </summary>
    private void Tap(Vector2 at)
    {
        World.Input.Press(0, at);
        World.Step(1f / 60f);
        World.Input.Release(0);
        World.Step(1f / 60f);
    }

    /// <summary>
    /// Both buttons cover the same 200 x 200 pixels, so the sorting order of their canvases alone
    /// decides. The assertion compares the whole list, which also proves that the covered button
    /// did not click.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "B")]
    [InlineData(5, 0, "A")]
    [InlineData(3, 3, "B")] // equal orders: the canvas made later is on top
    public void Only_the_topmost_button_under_the_touch_clicks(int orderA, int orderB, string expected)
    {
        MakeButton(UiBuilder.CreateCanvas(World, "CanvasA", orderA), "A", new(200, 200));
        MakeButton(UiBuilder.CreateCanvas(World, "CanvasB", orderB), "B", new(200, 200));

        Tap(Centre);

        Assert.Equal([expected], _clicks);
    }

    [Fact]
    public void Later_sibling_is_on_top_and_a_touch_beside_it_reaches_the_one_below()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        MakeButton(canvas, "Wide", new(400, 100));
        MakeButton(canvas, "Small", new(100, 100));

        // Wide covers x 160 to 560 and Small x 310 to 410. The first tap at 360 hits both and goes
        // to the later sibling; the second at 510 hits Wide alone.
        Tap(Centre);
        Tap(Centre + new Vector2(150, 0));

        Assert.Equal(["Small", "Wide"], _clicks);
    }

    [Fact]
    public void Hidden_canvas_takes_no_touches()
    {
        MakeButton(UiBuilder.CreateCanvas(World, "Back", 0), "Back", new(200, 200));
        var front = UiBuilder.CreateCanvas(World, "Front", 10);
        MakeButton(front, "Front", new(200, 200));
        // Hiding the front canvas must take its button out of hit-testing although its order of 10
        // is higher. Once it is active again, the same tap goes to the front.
        front.GameObject.SetActive(false);

        Tap(Centre);
        front.GameObject.SetActive(true);
        Tap(Centre);

        Assert.Equal(["Back", "Front"], _clicks);
    }

    [Fact]
    public void Touch_that_moves_to_another_button_clicks_neither()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var left = MakeButton(canvas, "Left", new(100, 100), new(-100, 0));
        MakeButton(canvas, "Right", new(100, 100), new(100, 0));

        // Left covers x 210 to 310 and Right x 410 to 510, so the finger goes from 260 to 460. The
        // press belongs to Left, which drops IsPressed when the finger leaves, and Right does not
        // take the touch over.
        World.Input.Press(0, Centre + new Vector2(-100, 0));
        World.Step(1f / 60f);
        Assert.True(left.IsPressed);
        World.Input.Move(0, Centre + new Vector2(100, 0));
        World.Step(1f / 60f);
        Assert.False(left.IsPressed);
        World.Input.Release(0);
        World.Step(1f / 60f);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void Touch_that_leaves_and_comes_back_still_clicks()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var button = MakeButton(canvas, "Play", new(100, 100));

        World.Input.Press(0, Centre);
        World.Step(1f / 60f);
        // x 660 is outside the button, which ends at 410, while (370, 650) is inside again. The
        // button has to remember the touch it was pressed with, or the return could not restore
        // IsPressed.
        World.Input.Move(0, Centre + new Vector2(300, 0));
        World.Step(1f / 60f);
        World.Input.Move(0, Centre + new Vector2(10, 10));
        World.Step(1f / 60f);
        Assert.True(button.IsPressed);
        World.Input.Release(0);
        World.Step(1f / 60f);

        Assert.Equal(["Play"], _clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Tap_pressed_and_lifted_between_two_frames_clicks()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        MakeButton(canvas, "Play", new(100, 100));

        // No Step runs between press and release, so by the time the UI looks, the finger is
        // already up. Reading just the current finger state would lose this tap.
        World.Input.Press(0, Centre);
        World.Input.Release(0);
        World.Step(1f / 60f);

        Assert.Equal(["Play"], _clicks);
    }

    [Fact]
    public void Touch_that_begins_beside_a_button_and_ends_on_it_does_not_click()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        MakeButton(canvas, "Play", new(100, 100));

        // A click needs the touch to begin on the button; being over it on release is not enough.
        // This is the counterpart of the touch that leaves and comes back.
        World.Input.Press(0, Centre + new Vector2(300, 0));
        World.Step(1f / 60f);
        World.Input.Move(0, Centre);
        World.Step(1f / 60f);
        World.Input.Release(0);
        World.Step(1f / 60f);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void Disabled_button_does_not_click_shows_its_disabled_tint_and_still_covers_what_is_below()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        MakeButton(canvas, "Below", new(200, 200));
        var button = MakeButton(canvas, "Off", new(200, 200));
        // Off is the later sibling and covers Below completely. Disabling it stops its own click
        // but leaves it a target, so the tap does not fall through to Below.
        button.Interactable = false;

        Tap(Centre);

        Assert.Empty(_clicks);
        // Press clicks from code without a touch and returns whether the click went through. It
        // obeys Interactable too: false and no listener call while disabled, true and one "Off"
        // afterwards.
        Assert.False(button.Press());
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.TintColor);
        button.Interactable = true;
        Assert.True(button.Press());
        Assert.Equal(["Off"], _clicks);
        Assert.Equal(button.NormalColor, button.TargetGraphic.TintColor);
    }

    [Fact]
    public void Pressed_button_shows_its_pressed_tint_over_the_graphic_colour()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var button = MakeButton(canvas, "Play", new(100, 100));
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(1, 0, 0);

        World.Input.Press(0, Centre);
        World.Step(1f / 60f);

        // The tint is kept apart from the graphic's own colour and multiplied in for drawing, so a
        // button can change state without losing the colour set on its image.
        Assert.Equal(button.PressedColor, image.TintColor);
        Assert.Equal(new Color(1, 0, 0), image.Color);
        Assert.Equal(new Color(1, 0, 0) * button.PressedColor, image.DrawColor);
    }

    [Fact]
    public void Touch_on_a_child_graphic_reaches_the_button_above_it()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var button = MakeButton(canvas, "Shop", new(200, 100));
        // The icon is centred on the button and is itself a raycast target, so it is the topmost
        // hit. The click has to be passed up the hierarchy to the Button.
        var icon = UiBuilder.CreateImage(button, "Icon", new(50, 50));
        Assert.True(icon.RaycastTarget);

        Tap(Centre);

        Assert.Equal(["Shop"], _clicks);
    }

    [Fact]
    public void Graphic_that_is_not_a_button_blocks_touches_unless_it_is_no_raycast_target()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        MakeButton(canvas, "Play", new(200, 200));
        // A panel made without a size fills its canvas and, as the later sibling, lies over the
        // button. With no button on it or above it, it swallows the tap until RaycastTarget is
        // switched off.
        var cover = UiBuilder.CreatePanel(canvas, "Cover", new Color(0, 0, 0, 0.5f));

        Tap(Centre);
        Assert.Empty(_clicks);
        Assert.Same(cover, World.UI.RaycastAll(Centre)[0]);

        cover.RaycastTarget = false;
        Tap(Centre);
        Assert.Equal(["Play"], _clicks);
    }

    [Fact]
    public void Button_hidden_while_held_does_not_click()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var button = MakeButton(canvas, "Play", new(200, 200));

        World.Input.Press(0, Centre);
        World.Step(1f / 60f);
        // The Step while hidden lets the UI cancel the held press. The canvas is shown again
        // before the release, so the finger lifts over a visible button, and still there must be
        // no click.
        canvas.GameObject.SetActive(false);
        World.Step(1f / 60f);
        canvas.GameObject.SetActive(true);
        World.Input.Release(0);
        World.Step(1f / 60f);

        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Two_fingers_click_two_buttons()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        MakeButton(canvas, "Left", new(100, 100), new(-200, 0));
        MakeButton(canvas, "Right", new(100, 100), new(200, 0));

        // The first argument is the finger id. Each finger keeps its own pressed button, so
        // lifting finger 2 first clicks Right, and Left follows when finger 1 goes up.
        World.Input.Press(1, Centre + new Vector2(-200, 0));
        World.Input.Press(2, Centre + new Vector2(200, 0));
        World.Step(1f / 60f);
        World.Input.Release(2);
        World.Step(1f / 60f);
        World.Input.Release(1);
        World.Step(1f / 60f);

        Assert.Equal(["Right", "Left"], _clicks);
    }

    [Fact]
    public void Raycast_lists_every_target_under_the_point_topmost_first()
    {
        var back = UiBuilder.CreateCanvas(World, "Back", 0);
        var front = UiBuilder.CreateCanvas(World, "Front", 1);
        var panel = UiBuilder.CreatePanel(back, "Panel");
        var icon = UiBuilder.CreateImage(panel, "Icon", new(100, 100));
        var label = UiBuilder.CreateLabel(panel, "Caption", "hi");
        var frontImage = UiBuilder.CreateImage(front, "Badge", new(50, 50));

        // Order runs from the higher canvas to the lower, and inside a canvas from child to
        // parent. At (10, 10) just the screen-filling panel is hit, and the label is missing
        // because CreateLabel does not make it a raycast target.
        Assert.Equal<Graphic>([frontImage, icon, panel], World.UI.RaycastAll(Centre));
        Assert.Equal<Graphic>([panel], World.UI.RaycastAll(new Vector2(10, 10)));
        Assert.DoesNotContain(label, World.UI.RaycastAll(Centre));
    }

    [Fact]
    public void Failing_click_listener_is_reported_and_the_next_click_still_works()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var button = MakeButton(canvas, "Play", new(200, 200));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        World.Input.Press(0, Centre);
        World.Step(1f / 60f);
        World.Input.Release(0);
        // The listener runs inside World.Step, so its exception surfaces there, wrapped in
        // CallbackFailedException with the original as InnerException. The name was still recorded
        // in this same step.
        var failure = Assert.Throws<CallbackFailedException>(() => World.Step(1f / 60f));
        Assert.Equal("boom", failure.InnerException!.Message);

        Tap(Centre + new Vector2(0, 400));
        Assert.Equal(["Play"], _clicks);
    }

    [Fact]
    public void Press_runs_as_the_touch_comes_down_and_a_button_hidden_by_it_does_not_click_on_release()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var button = MakeButton(canvas, "Spell", new(200, 200));
        var presses = new List<string>();
        // OnPress fires in the step that sees the finger go down, before any release. Hiding the
        // button from inside that callback drops the touch, so OnClick stays silent.
        button.OnPress.AddListener(() =>
        {
            presses.Add("down");
            button.GameObject.SetActive(false); // as a control that gives way to what it started
        });

        World.Input.Press(0, Centre);
        World.Step(1f / 60f);
        Assert.Equal(["down"], presses);
        World.Input.Release(0);
        World.Step(1f / 60f);
        Assert.Empty(_clicks);

        button.GameObject.SetActive(true);
        Tap(Centre + new Vector2(300, 0)); // beside it: no press
        Tap(Centre);
        Assert.Equal(["down", "down"], presses);
    }

    [Fact]
    public void Listeners_can_be_removed()
    {
        int a = 0, b = 0;
        var e = new UiEvent();
        // Held in a variable because RemoveListener needs an equal delegate; a second lambda with
        // the same text would be a different one.
        Action addA = () => a++;
        e.AddListener(addA);
        e.AddListener(() => b++);
        // Clears the list while Invoke is still running through it, which must not fail. The first
        // Invoke raises a and b to 1, and the second finds no listeners.
        e.AddListener(() => e.RemoveAllListeners());
        e.Invoke();
        e.Invoke();
        Assert.Equal((1, 1), (a, b));
        e.AddListener(addA);
        e.RemoveListener(addA);
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }
}
