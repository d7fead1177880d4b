/*
 * Checks the placing arithmetic of the grid layout and the scrollbar on a 720 x 1280 screen.
 * MakeGrid and MakeBar build fixtures with round sizes, so the expected pixels can be worked out
 * by hand. Tests of pure placement call World.UI.Layout directly, while the drag tests go through
 * World.Input and World.Step. Screen y points up, so later grid rows have smaller y values.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.UI;

public sealed class GridAndScrollbarTests : WorldTest
{
    /// <summary>
    /// The cells get a size of 5 x 5 and a position of (999, 999) on purpose: the grid has to
    /// overwrite both. Padding is left 30, right 30, top 20, bottom 0, and a column count of 0
    /// means as many as fit.
    /// </summary>
    private (GridLayout Grid, List<RectTransform> Cells) MakeGrid(int count, int columns)
    {
        var canvas = UiBuilder.CreateCanvas(World, "Shop");
        var grid = UiBuilder.CreateGrid(canvas, "Slots", cellSize: new(100, 100), spacing: new(10, 20), columns: columns);
        grid.Padding = new RectOffset(30, 30, 20, 0);
        var cells = Enumerable.Range(0, count).Select(i => UiBuilder.CreateElement(grid, $"Slot{i}", new(5, 5), new(999, 999))).ToList();
        return (grid, cells);
    }

    // On a 720 x 1280 screen: columns fit = floor((720 - 60 + 10) / 110) = 6.
    [Theory]
    [InlineData(0, 0, 30, 1160)]
    [InlineData(0, 5, 580, 1160)]
    [InlineData(0, 6, 30, 1040)]
    [InlineData(0, 13, 140, 920)]
    [InlineData(3, 4, 140, 1040)]
    [InlineData(3, 2, 250, 1160)]
    public void Grid_places_cells_row_by_row_from_the_upper_left(int columns, int index, float x, float y)
    {
        // Index 13 with six columns is row 2, column 1: x = 30 + 110 = 140 and y = 1280 - 20 - 100
        // - 2 * 120 = 920.
        var (_, cells) = MakeGrid(14, columns);
        World.UI.Layout();

        var r = cells[index].ScreenRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(100, r.Width, 3);
        Assert.Equal(100, r.Height, 3);
    }

    [Fact]
    public void Grid_skips_inactive_children_and_ignores_their_pivot()
    {
        var (grid, cells) = MakeGrid(3, 0);
        // With the middle cell hidden, the third moves up into the second slot at x 140. Its
        // changed pivot must not shift it.
        cells[1].GameObject.SetActive(false);
        cells[2].Pivot = new(0, 0);
        World.UI.Layout();

        Assert.Equal(new Rect(140, 1160, 100, 100), cells[2].ScreenRect);
        Assert.Equal(2, grid.ActiveChildCount);
        // Two cells need 2 * 100 + 10 = 210 in width. Seven wrap after six columns: 6 * 100 + 5 *
        // 10 = 650 wide and 2 * 100 + 20 = 220 high, plus padding.
        Assert.Equal(new Vector2(60 + 210, 20 + 100), grid.ContentSize(2, 720));
        Assert.Equal(new Vector2(60 + 650, 20 + 220), grid.ContentSize(7, 720));
    }

    [Fact]
    public void Grid_on_a_narrow_screen_keeps_at_least_one_column()
    {
        var (grid, _) = MakeGrid(1, 0);
        // (720 - 60 + 10) / 1010 rounds down to 0, which would leave no column to place cells in.
        grid.CellSize = new(1000, 100);
        Assert.Equal(1, grid.ColumnsFor(720));
    }

    /// <summary>
    /// The bar is 500 long and centred. A size of 0.2 gives a handle of 100, which leaves 400
    /// pixels of travel between value 0 and 1.
    /// </summary>
    private Scrollbar MakeBar(ScrollbarDirection direction)
    {
        var canvas = UiBuilder.CreateCanvas(World, "List");
        var size = direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom ? new Vector2(100, 500) : new Vector2(500, 100);
        var bar = UiBuilder.CreateScrollbar(canvas, "Bar", size, direction);
        bar.Size = 0.2f;
        return bar;
    }

    /// <summary>
    /// A vertical bar starts at y 390, so value 1 from the bottom puts the handle at 390 + 400 =
    /// 790. The reversed directions start at the far end: RightToLeft at 0 gives x = 110 + 400 =
    /// 510.
    /// </summary>
    [Theory]
    [InlineData(ScrollbarDirection.BottomToTop, 0f, 310, 390, 100, 100)]
    [InlineData(ScrollbarDirection.BottomToTop, 1f, 310, 790, 100, 100)]
    [InlineData(ScrollbarDirection.TopToBottom, 0f, 310, 790, 100, 100)]
    [InlineData(ScrollbarDirection.LeftToRight, 0.5f, 310, 590, 100, 100)]
    [InlineData(ScrollbarDirection.RightToLeft, 0f, 510, 590, 100, 100)]
    public void Handle_follows_value_and_size(ScrollbarDirection direction, float value, float x, float y, float w, float h)
    {
        var bar = MakeBar(direction);
        bar.Value = value;
        World.UI.Layout();
        Assert.Equal(new Rect(x, y, w, h), bar.HandleRect!.ScreenRect);
    }

    [Fact]
    public void Dragging_the_handle_changes_the_value()
    {
        var bar = MakeBar(ScrollbarDirection.BottomToTop);
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);

        // y 440 is the handle's centre at value 0, so the press changes nothing. Moving 200 of the
        // 400 pixels gives 0.5; the far move clamps to 1, and its sideways drift does not count.
        // Two changes, two notices.
        World.Input.Press(0, new(360, 440));
        World.Step(1f / 60f);
        World.Input.Move(0, new(360, 640));
        World.Step(1f / 60f);
        Assert.Equal(0.5f, bar.Value, 3);
        World.Input.Move(0, new(380, 2000));
        World.Step(1f / 60f);
        World.Input.Release(0);
        World.Step(1f / 60f);

        Assert.Equal(1f, bar.Value);
        Assert.Equal([0.5f, 1f], seen.Select(v => MathF.Round(v, 3)));
        Assert.False(bar.IsDragging);
    }

    [Fact]
    public void Touch_on_the_bar_beside_the_handle_moves_the_handle_there()
    {
        // The bar covers x 110 to 610 and the handle x 110 to 210, so the touch at 560 is beside
        // it, at (560 - 110) / 500 = 0.9 of the bar.
        var bar = MakeBar(ScrollbarDirection.LeftToRight);
        World.Input.Press(0, new(560, 640));
        World.Step(1f / 60f);
        // Handle centre at 0.9 of the bar: (0.9 - 0.1) / 0.8 = 1.
        Assert.Equal(1f, bar.Value, 3);
    }

    [Fact]
    public void Setting_the_value_without_notice_and_clamping()
    {
        var bar = MakeBar(ScrollbarDirection.LeftToRight);
        int calls = 0;
        bar.OnValueChanged.AddListener(_ => calls++);
        bar.SetValueWithoutNotify(0.3f);
        // Assigning the value it already has raises no notice. The 7 is clamped to 1 first, and
        // that change is the one call counted.
        bar.Value = 0.3f;
        bar.Value = 7f;
        Assert.Equal(1f, bar.Value);
        Assert.Equal(1, calls);
    }
}
