/*
 * Checks where layout puts UI elements on the screen, from a single anchored element up to nested,
 * rotated and scaled ones. The tests build a canvas, change RectTransform values, call
 * World.UI.Layout and then read ScreenRect, ScreenCorners or the canvas lists. Those results come
 * from the last layout pass, so Layout has to run again after a change. Screen values are pixels
 * with the origin at the lower left, while sizes and positions on elements are canvas units,
 * multiplied by the canvas's ScaleFactor.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.UI;

public sealed class LayoutTests : WorldTest
{
    /// <summary>
    /// Compares to three decimals, because anchors, scales and rotations leave small float errors
    /// that an exact Rect comparison would trip over.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on a 720 x 1280 screen at scale 1
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        { "stretch", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 720, 1280] },
        { "stretch with inset", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 680, 1240] },
        { "stretch moved", [0, 0, 1, 1, 0.5f, 0.5f, 15, -5, 0, 0], [15, -5, 720, 1280] },
        { "lower-left corner", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { "upper-right corner", [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [610, 1210, 100, 50] },
        { "centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], [310, 590, 100, 100] },
        { "centre, pivot lower-left", [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 100], [360, 640, 100, 100] },
        { "centre, pivot upper-right, moved", [0.5f, 0.5f, 0.5f, 0.5f, 1, 1, 20, 30, 100, 100], [280, 570, 100, 100] },
        { "top bar", [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 100], [0, 1180, 720, 100] },
        { "left column, pivot left", [0, 0, 0, 1, 0, 0.5f, 5, 0, 80, -100], [5, 50, 80, 1180] },
    };

    /// <summary>
    /// Size is the anchor span times the parent's size plus SizeDelta. The pivot sits at the
    /// matching point between the anchors, moved by AnchoredPosition. For "left column" the height
    /// is 1280 - 100 = 1180 and the pivot is at y 640, so the lower edge is 640 - 590 = 50. The ten
    /// numbers in p follow the order given above Placements.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_element(string name, float[] p, float[] expected)
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var rt = UiBuilder.CreateElement(canvas, name);
        rt.AnchorMin = new(p[0], p[1]);
        rt.AnchorMax = new(p[2], p[3]);
        rt.Pivot = new(p[4], p[5]);
        rt.AnchoredPosition = new(p[6], p[7]);
        rt.SizeDelta = new(p[8], p[9]);

        World.UI.Layout();

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.ScreenRect);
        AssertNear(new Vector2(expected[0] + expected[2] / 2, expected[1] + expected[3] / 2), rt.ScreenCenter);
        // Size is in canvas units. It can be compared with the pixel size here because the canvas
        // scale is 1.
        Assert.Equal(new Vector2(expected[2], expected[3]), rt.Size);
    }

    [Fact]
    public void Nested_elements_are_placed_inside_their_parent()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var parent = UiBuilder.CreateElement(canvas, "Box");
        // SetAnchor takes anchor, position and size, and the pivot goes to the same corner as the
        // anchor. That puts the box's lower-left corner at exactly (100, 100).
        parent.SetAnchor(Vector2.Zero, new(100, 100), new(200, 200));
        var inset = UiBuilder.CreateElement(parent, "Inset");
        inset.SetAnchorsStretch();
        inset.SizeDelta = new(-20, -20);
        var corner = UiBuilder.CreateElement(inset, "Corner");
        // The inset ends at 110 + 180 = 290 on both axes. Five units in from its upper-right
        // corner is 285, and taking off the 30 x 40 size gives (255, 245).
        corner.SetAnchor(Vector2.One, new(-5, -5), new(30, 40));

        World.UI.Layout();

        AssertRect(new Rect(100, 100, 200, 200), parent.ScreenRect);
        AssertRect(new Rect(110, 110, 180, 180), inset.ScreenRect);
        AssertRect(new Rect(255, 245, 30, 40), corner.ScreenRect);
        // Rect is in the parent's own space, whose origin is the parent's pivot (its lower-left corner here).
        AssertRect(new Rect(10, 10, 180, 180), inset.Rect);
        // Canvas is found through two levels of parents, not just the direct one.
        Assert.Same(canvas, corner.Canvas);
    }

    [Fact]
    public void Layout_follows_changes_of_size_screen_and_activity()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var rt = UiBuilder.CreateElement(canvas, "Box", new(100, 100));
        World.UI.Layout();
        AssertRect(new Rect(310, 590, 100, 100), rt.ScreenRect);

        rt.SizeDelta = new(200, 100);
        World.UI.Layout();
        AssertRect(new Rect(260, 590, 200, 100), rt.ScreenRect);

        // Twice the reference size gives scale 2: the 200 x 100 box becomes 400 x 200 pixels
        // around the new centre (720, 1280).
        World.Screen.Resize(1440, 2560);
        World.UI.Layout();
        AssertRect(new Rect(520, 1180, 400, 200), rt.ScreenRect);

        rt.GameObject.SetActive(false);
        World.UI.Layout();
        Assert.DoesNotContain(rt, canvas.Elements);
        // Layout skips inactive elements, so the box keeps the number of an older pass. Comparing
        // the two numbers tells whether its screen values belong to the latest layout.
        Assert.NotEqual(World.UI.LayoutPass, rt.LayoutPass);
    }

    // screen, match -> scale factor, with the reference 720 x 1280
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(720, 1280, 1f, 1f)]
    [InlineData(1440, 2560, 0f, 2f)]
    [InlineData(1440, 2560, 0.5f, 2f)]
    [InlineData(1080, 1280, 0f, 1.5f)]
    [InlineData(1080, 1280, 1f, 1f)]
    [InlineData(1080, 1280, 0.5f, 1.2247449f)]
    [InlineData(1440, 640, 0.5f, 1f)]
    [InlineData(360, 1280, 0.25f, 0.5946036f)]
    public void Canvas_scaler_blends_width_and_height_logarithmically(int width, int height, float match, float expected)
    {
        // The scale is (width / 720)^(1 - match) * (height / 1280)^match. For 1080 x 1280 at 0.5
        // that is the square root of 1.5, about 1.2247. For 1440 x 640 the factors 2 and 0.5
        // cancel out to 1, where a plain average would give 1.25.
        World.Screen.Resize(width, height);
        var canvas = UiBuilder.CreateCanvas(World, "Screen", matchWidthOrHeight: match);
        var box = UiBuilder.CreateElement(canvas, "Box", new(100, 100));
        World.UI.Layout();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Dividing by the scale makes the canvas cover the whole screen in its own units, whatever
        // the aspect ratio. The box grows with the scale but stays centred.
        Assert.Equal(width / expected, canvas.Size.X, 2);
        Assert.Equal(height / expected, canvas.Size.Y, 2);
        Assert.Equal(100 * expected, box.ScreenRect.Width, 3);
        AssertNear(new Vector2(width / 2f, height / 2f), box.ScreenCenter);
        AssertRect(new Rect(0, 0, width, height), canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void Canvas_without_scaler_uses_pixels()
    {
        World.Screen.Resize(1080, 1920);
        var obj = World.CreateObject("Raw");
        // Added by hand and not through UiBuilder, so no scaler is present: one unit is one pixel,
        // even at 1080 x 1920.
        var canvas = obj.AddComponent<Canvas>();
        World.UI.Layout();
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        // Canvas space has its origin in the middle, so the screen's lower-left corner lies half a
        // screen to the left and below.
        AssertNear(new Vector2(-540, -960), canvas.ScreenToCanvasPoint(Vector2.Zero));
    }

    [Fact]
    public void Z_rotation_turns_the_corners_counter_clockwise_about_the_pivot()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var rt = UiBuilder.CreateElement(canvas, "Bar", new(100, 50));
        rt.ZRotation = 90;
        World.UI.Layout();

        // Corner names belong to the element, not to the screen. A quarter turn maps an offset (x,
        // y) from the pivot to (-y, x), so BottomLeft goes from (-50, -25) to (25, -50), which is
        // (385, 590) on screen.
        var c = rt.ScreenCorners;
        AssertNear(new(385, 590), c.BottomLeft);
        AssertNear(new(335, 590), c.TopLeft);
        AssertNear(new(335, 690), c.TopRight);
        AssertNear(new(385, 690), c.BottomRight);
        // ScreenRect is the upright box around the turned corners, so a 100 x 50 bar turned by 90
        // degrees reports 50 x 100.
        AssertRect(new Rect(335, 590, 50, 100), rt.ScreenRect);
        AssertNear(new(360, 640), rt.ScreenCenter);
        Assert.Equal(90f, rt.ScreenRotation, 3);
        Assert.Equal(90f, rt.ZRotation, 3);

        // Hit-testing follows the turned shape, not the unturned one.
        Assert.True(rt.ContainsScreenPoint(new(360, 685)));
        // This point lies in the unturned bar's x 310 to 410 but outside the turned bar's 335 to
        // 385. The point tested before it is the reverse case.
        Assert.False(rt.ContainsScreenPoint(new(400, 640)));
    }

    [Fact]
    public void Rotations_and_scales_add_up_the_chain()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var parent = UiBuilder.CreateElement(canvas, "Parent", new(200, 200));
        parent.ZRotation = 30;
        parent.LocalScale = new(2, 2);
        var child = UiBuilder.CreateElement(parent, "Child", new(20, 10), new(50, 0));
        child.ZRotation = 60;
        World.UI.Layout();

        // ScreenRotation adds the turns up the chain, 30 + 60, while the child's own ZRotation
        // holds just its 60.
        Assert.Equal(90f, child.ScreenRotation, 3);
        // The child's centre: 50 units along the parent's turned x axis, doubled.
        var expectedCentre = new Vector2(360, 640) + 100 * new Vector2(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6));
        AssertNear(expectedCentre, child.ScreenCenter);
        // 20 x 10 units, doubled and turned upright: 20 px wide, 40 px high.
        Assert.Equal(20f, child.ScreenRect.Width, 3);
        Assert.Equal(40f, child.ScreenRect.Height, 3);
    }

    [Fact]
    public void Z_rotation_reads_a_turn_set_on_the_transform()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var rt = UiBuilder.CreateElement(canvas, "Dial");
        // The angle is read back from the transform's rotation, in degrees. Values are not forced
        // into one range: -45 does not turn into 315, nor 270 into -90, so code comparing angles
        // must expect both forms.
        rt.Transform.LocalRotation = Runeway.Engine.Mathematics.Rotations.AngleAxis(-45, Vector3.UnitZ);
        Assert.Equal(-45f, rt.ZRotation, 3);
        rt.ZRotation = 270;
        Assert.Equal(270f, rt.ZRotation, 3);
    }

    [Fact]
    public void Canvases_are_drawn_by_sorting_order_and_elements_in_hierarchy_order()
    {
        var top = UiBuilder.CreateCanvas(World, "Top", sortingOrder: 10);
        var bottom = UiBuilder.CreateCanvas(World, "Bottom", sortingOrder: -1);
        var middle = UiBuilder.CreateCanvas(World, "Middle", sortingOrder: 0);
        var hidden = UiBuilder.CreateCanvas(World, "Hidden", sortingOrder: 5);
        hidden.GameObject.SetActive(false);
        var a = UiBuilder.CreatePanel(middle, "A");
        var a1 = UiBuilder.CreateImage(a, "A1", new(10, 10));
        var b = UiBuilder.CreateImage(middle, "B", new(10, 10));
        var a2 = UiBuilder.CreateLabel(a, "A2", "text");

        World.UI.Layout();

        // Hidden canvases are left out, and the rest are sorted from lowest to highest order, so
        // the last one is drawn on top.
        Assert.Equal([bottom, middle, top], World.UI.Canvases);
        // Parents come before their children, and a whole branch before the next sibling. A2 was
        // created after B but still precedes it, because it belongs to A.
        Assert.Equal<Graphic>([a, a1, a2, b], middle.Graphics);
    }

    [Fact]
    public void Canvas_inside_another_is_an_element_of_the_outer_one()
    {
        World.Screen.Resize(1440, 2560);
        var outer = UiBuilder.CreateCanvas(World, "Outer");
        // Given a parent inside another canvas, this one is no longer a root. Its sorting order of
        // 50 does not give it a place of its own in World.UI.Canvases, and its graphics join the
        // outer list.
        var inner = UiBuilder.CreateCanvas(World, "Inner", sortingOrder: 50, parent: outer.Transform);
        inner.RectTransform.SizeDelta = new(200, 100);
        var image = UiBuilder.CreateImage(inner, "Icon", new(10, 10));

        World.UI.Layout();

        Assert.Equal([outer], World.UI.Canvases);
        Assert.Contains(image, outer.Graphics);
        Assert.False(inner.IsRootCanvas);
        Assert.Same(outer, inner.RootCanvas);
        // The scale of 2 comes from the outer canvas. Size is then the inner RectTransform's own
        // 200 x 100 and not the screen size, which makes 400 x 200 pixels centred on (720, 1280).
        Assert.Equal(2f, inner.ScaleFactor);
        Assert.Equal(new Vector2(200, 100), inner.Size);
        AssertRect(new Rect(520, 1180, 400, 200), inner.RectTransform.ScreenRect);
    }
}
