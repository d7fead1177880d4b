/*
 * Checks the fill indicators by driving them through their public calls and reading back what the
 * images and the label show. Make puts an indicator of the wanted type on a fresh canvas, with two
 * images and a label wired to it. SetFillValue is checked at once, while a fill begun by
 * FillFromTo goes forward only as the world is stepped, so those tests run frames before they
 * look. The line indicator comes from its own factory instead and is judged by the scale and
 * position of its bar.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Input;

/// <summary>Fill indicators: the percentage, the timed fill and the signed rune circle.</summary>
public sealed class FillIndicatorTests : WorldTest
{
    /// <summary>
    /// Wires two images, not one, so that a test can tell whether a change reaches the whole list
    /// or just its first entry.
    /// </summary>
    private (T Indicator, Image A, Image B, Label Text) Make<T>() where T : UI_ImageFillController, new()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var a = UiBuilder.CreateImage(canvas, "A", new Vector2(100, 100));
        var b = UiBuilder.CreateImage(canvas, "B", new Vector2(100, 100));
        var text = UiBuilder.CreateLabel(canvas, "Percent", "");
        var indicator = canvas.GameObject.AddComponent<T>(f =>
        {
            f._images = [a, b];
            f._percentageCounter = text;
        });
        return (indicator, a, b, text);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so times a hundred they are true ties, 12.5 and 37.5.
    /// Half-to-even sends the first down to 12 and the second up to 38; a value such as 0.145 would
    /// not be an exact tie.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]  // ties go to the even neighbour
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(1.5f, "150%")]
    [InlineData(3.5f, "350%")]
    [InlineData(-0.25f, "-25%")]
    [InlineData(float.NaN, "0%")]
    public void The_percentage_is_the_value_times_a_hundred_rounded_half_to_even(float value, string expected)
    {
        var (indicator, a, b, text) = Make<UI_ImageFillController>();
        indicator.SetFillValue(value);
        Assert.Equal(expected, text.Text);
        // The images are held to 0..1 while the label is not: 1.5 reads "150%" over full images,
        // and -0.25 reads "-25%" over empty ones. NaN is handled apart because Math.Clamp would
        // hand it back unchanged.
        float shown = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        Assert.Equal((shown, shown), (a.FillAmount, b.FillAmount));
    }

    [Fact]
    public void A_timed_fill_shows_its_start_in_the_first_frame_ends_exactly_at_its_end_and_runs_no_action_below_full()
    {
        var (indicator, a, _, _) = Make<UI_ImageFillController>();
        int actions = 0;
        indicator.FillFromTo(0.2f, 0.4f, () => actions++);
        // Read before any step, so FillFromTo itself must have put the start value on the image.
        Assert.Equal(0.2f, a.FillAmount);

        var seen = new List<float>();
        // The cap of 120 frames, 2 s, ends the loop even if the fill does not; the check on
        // IsFilling then fails instead of the test hanging.
        for (int i = 0; i < 120 && indicator.IsFilling; i++)
        {
            World.Step(1f / 60f);
            seen.Add(a.FillAmount);
        }
        Assert.False(indicator.IsFilling);
        Assert.Equal(0.4f, a.FillAmount);
        // Equal to its own sorted copy means the fill did not step back; equal neighbours are
        // allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.InRange(seen.Count, 88, 92); // 1.5 s of 60 frames a second
        Assert.Equal(0, actions);
    }

    [Fact]
    public void A_timed_fill_ending_full_runs_its_action_once_and_hides_the_percentage()
    {
        var (indicator, a, _, text) = Make<UI_ImageFillController>();
        int actions = 0;
        indicator.FillFromTo(0f, 1f, () => actions++);
        // Runs on past the end of the fill, so an action run again on a later frame would be
        // counted too.
        World.RunSeconds(3f);

        Assert.Equal(1f, a.FillAmount);
        Assert.Equal(1, actions);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_timed_fill_replaces_the_first()
    {
        var (indicator, a, _, _) = Make<UI_ImageFillController>();
        int first = 0;
        indicator.FillFromTo(0f, 1f, () => first++);
        World.RunSeconds(0.5f);
        // Comes while the first fill is still under way. If that one ran on beside it, the image
        // would be driven to 1 and the first action would raise the count.
        indicator.FillFromTo(0.5f, 0.1f);
        World.RunSeconds(3f);

        Assert.Equal(0.1f, a.FillAmount, 5);
        Assert.Equal(0, first);
    }

    [Fact]
    public void The_rune_circle_fills_by_magnitude_turns_with_the_value_and_fills_the_way_of_its_sign()
    {
        var (circle, a, b, text) = Make<UI_RuneCircle>();
        var turned = UiBuilder.CreateElement(a, "Runes");
        circle._rotationTransform = turned;

        circle.SetFillValue(-0.25f);
        Assert.Equal((0.25f, false, false), (a.FillAmount, a.FillClockwise, b.FillClockwise));
        // The turn is the signed value times 360 degrees: -0.25 gives -90, and 0.5 below gives
        // 180.
        Assert.Equal(-90f, turned.ZRotation, 3);
        Assert.Equal("25%", text.Text);

        circle.SetFillValue(0.5f);
        Assert.Equal((0.5f, true, true), (a.FillAmount, a.FillClockwise, b.FillClockwise));
        Assert.Equal(180f, turned.ZRotation, 3);

        // A negative value goes first to leave the direction counter-clockwise; straight after 0.5
        // the check on zero would pass even if zero set nothing.
        circle.SetFillValue(-0.1f);
        circle.SetFillValue(0f); // zero counts as positive
        Assert.True(a.FillClockwise);
        Assert.Equal(0f, turned.ZRotation);
    }

    [Fact]
    public void The_rune_circle_takes_the_magic_colour_and_material_then_the_colour_of_the_spell_cast()
    {
        var (circle, a, b, _) = Make<UI_RuneCircle>();
        var fallback = new Engine.Rendering.Material(Engine.Mathematics.Color.White) { Name = "fallback" };
        circle._defaultMaterial = fallback;
        var magic = WheelRig.MakeMagic(World, Core.SpellType.Attack, Core.SpellType.Shield);

        circle.SetMagic(magic);
        Assert.Equal((WheelRig.MagicColour, WheelRig.MagicColour), (a.Color, b.Color));
        Assert.Same(fallback, a.Material);

        circle.SetSpell(Core.SpellType.Shield);
        Assert.Equal(Engine.Mathematics.Color.Blue, a.Color);
        // With no spell chosen the circle must go back to the colour of the magic, not keep the
        // shield's blue.
        circle.SetSpell(Core.SpellType.None);
        Assert.Equal(WheelRig.MagicColour, b.Color);

        var own = new Engine.Rendering.Material(Engine.Mathematics.Color.White) { Name = "own" };
        magic._circleMaterials = own;
        circle.SetMagic(magic);
        Assert.Same(own, b.Material);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]   // a bar never grows past its track
    [InlineData(-0.5f, 0f)]
    public void The_line_indicator_fills_its_bar_from_the_left_to_the_value(float value, float shown)
    {
        var root = World.CreateObject("Obstacle").Transform;
        var bar = UI_LineIndicator.Create(root, "ChargeBar", Vector3.Zero, 2f, Engine.Mathematics.Color.White);
        bar.SetFillValue(value);
        var fill = bar._fillIndicator!;
        // The bar remembers the value as given, so 1.7 reads back as 1.7 although the fill is
        // drawn only 2 wide.
        Assert.Equal(value, bar.FillValue);
        Assert.Equal(2f * shown, fill.LocalScale.X, 1e-5f);
        // The fill's left edge stays at the track's left edge, whatever the value.
        Assert.Equal(-1f, fill.LocalPosition.X - fill.LocalScale.X * 0.5f, 1e-5f);
    }
}
