using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.UI;

public sealed class ScrollViewTests : WorldTest
{
    private readonly List<string> _clicks = new();
    private readonly ScrollView _view;
    private readonly List<Button> _slots = new();

    // A 400 x 400 viewport at the screen centre (160..560, 440..840) over a grid of 2 columns of
    // 200 x 200 slots, 10 rows: the content is 2000 high, so it can move 1600.
    public ScrollViewTests()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Shop");
        _view = UiBuilder.CreateScrollView(canvas, "List", new(400, 400));
        _view.Content!.GameObject.AddComponent<GridLayout>(g => g.CellSize = new(200, 200));
        for (int i = 0; i < 20; i++)
        {
            string name = $"Slot{i}";
            _slots.Add(UiBuilder.CreateButton(_view.Content, name, new(10, 10), onClick: () => _clicks.Add(name)));
        }
    }

    private void Frame() => World.Step(1f / 60f);

    [Fact]
    public void Content_hangs_from_the_top_and_follows_the_position()
    {
        World.UI.Layout();
        Assert.Equal(new Rect(160, 640, 200, 200), _slots[0].GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new Vector2(0, 1600), _view.ScrollRange);

        _view.NormalizedPosition = new(0, 0.5f);
        World.UI.Layout();
        Assert.Equal(new Rect(160, 1440, 200, 200), _slots[0].GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Slots_outside_the_viewport_are_clipped_for_touches()
    {
        World.UI.Layout();
        var below = _slots[4].GetComponent<RectTransform>()!; // third row: 240..440 on screen, under the viewport
        Assert.Equal(new Rect(160, 440, 400, 400), below.ClipRect);
        Assert.True(below.ContainsScreenPoint(new(260, 300)));
        Assert.Empty(World.UI.RaycastAll(new(260, 300)));
    }

    [Fact]
    public void Tap_on_a_slot_clicks_and_a_drag_scrolls_without_clicking()
    {
        World.Input.Press(0, new(260, 740));
        Frame();
        World.Input.Release(0);
        Frame();
        Assert.Equal(["Slot0"], _clicks);

        World.Input.Press(0, new(260, 740));
        Frame();
        World.Input.Move(0, new(260, 745));
        Frame();
        Assert.True(_slots[0].IsPressed);
        World.Input.Move(0, new(260, 1140));
        Frame();
        Assert.False(_slots[0].IsPressed);
        Assert.True(_view.IsDragging);
        World.Input.Release(0);
        Frame();

        Assert.Equal(["Slot0"], _clicks);
        Assert.Equal(0.25f, _view.NormalizedPosition.Y, 3);
        Assert.False(_view.IsDragging);
    }

    [Fact]
    public void Scroll_bar_and_view_keep_in_step()
    {
        var bar = UiBuilder.CreateScrollbar(_view.GetComponentInParent<Canvas>()!, "Bar", new(20, 400), ScrollbarDirection.TopToBottom, new(220, 0));
        _view.VerticalScrollbar = bar;
        World.UI.Layout();
        Assert.Equal(0.2f, bar.Size, 3);

        _view.NormalizedPosition = new(0, 0.75f);
        World.UI.Layout();
        Assert.Equal(0.75f, bar.Value, 3);

        bar.Value = 0f; // e.g. the list jumping back to its start
        World.UI.Layout();
        Assert.Equal(0f, _view.NormalizedPosition.Y);
    }

    // The view can move 1600; one notch is 90 canvas units (a 720-wide screen is the canvas' own size).
    [Theory]
    [InlineData(0f, -1f, 90f / 1600f)]          // towards the player: further down the list
    [InlineData(0f, -3f, 270f / 1600f)]
    [InlineData(0.5f, 2f, 0.5f - 180f / 1600f)] // away: back up
    [InlineData(0f, 1f, 0f)]                    // already at the start
    [InlineData(0.99f, -4f, 1f)]                // stops at the end
    public void The_mouse_wheel_over_the_list_scrolls_it(float start, float notches, float expected)
    {
        _view.NormalizedPosition = new(0, start);
        World.Input.Wheel(new(260, 740), notches);
        Frame();
        Assert.Equal(expected, _view.NormalizedPosition.Y, 4);
        Frame();
        Assert.Equal(expected, _view.NormalizedPosition.Y, 4); // a turn counts in its own frame only
    }

    [Fact]
    public void The_wheel_beside_the_list_or_during_a_drag_leaves_it_alone()
    {
        World.Input.Wheel(new(60, 740), -2f);
        Frame();
        Assert.Equal(0f, _view.NormalizedPosition.Y);

        World.Input.Press(0, new(260, 740));
        Frame();
        World.Input.Move(0, new(260, 900));
        World.Input.Wheel(new(260, 740), -2f);
        Frame();
        Assert.Equal(0.1f, _view.NormalizedPosition.Y, 3); // the finger's 160 alone
        World.Input.Release(0);
        Frame();
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    public void A_drag_whose_list_or_bar_is_destroyed_under_the_finger_lets_go_without_a_fault(bool bar, bool dragging, bool movesOn)
    {
        var scrollbar = UiBuilder.CreateScrollbar(_view.GetComponentInParent<Canvas>()!, "Bar", new(20, 400), ScrollbarDirection.TopToBottom, new(220, 0));
        _view.VerticalScrollbar = scrollbar;
        var start = bar ? new Vector2(580, 820) : new Vector2(260, 740);
        World.Input.Press(0, start);
        Frame();
        if (dragging)
        {
            World.Input.Move(0, start + new Vector2(0, -100));
            Frame();
            Assert.True(bar || _view.IsDragging);
        }

        // The screen goes (a scene built anew, say) while the finger is still down: the test world rethrows any fault.
        World.Destroy(bar ? scrollbar.GameObject : _view.GameObject);
        Frame();
        if (movesOn)
        {
            World.Input.Move(0, start + new Vector2(0, -200));
            Frame();
        }
        World.Input.Release(0);
        Frame();
        Assert.Empty(_clicks);

        // The next touch works as before.
        World.Input.Press(0, new(100, 100));
        Frame();
        World.Input.Release(0);
        Frame();
    }
}
