/*
 * Drives the touch state of a test world by hand and reads it back as "id:phase" text, one pair
 * per finger. Press, Move and Release change a finger's phase at once, while World.Step closes the
 * frame: an unmoved finger turns Stationary and an ended one is dropped. Where the steps fall
 * between the input calls therefore decides what each assertion sees.
 */
using System.Numerics;
using Runeway.Engine.Input;

namespace Runeway.Engine.Tests.Input;

public sealed class TouchInputTests : WorldTest
{
    private TouchInput Touches => World.Input;

    private string Phases() => string.Join(" ", Touches.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void A_finger_begins_moves_rests_ends_and_is_gone_the_frame_after()
    {
        Touches.Press(0, new Vector2(10, 10));
        Assert.Equal("0:Began", Phases());
        World.Step(0.016f);
        Touches.Move(0, new Vector2(15, 10));
        // Moves within one frame add up: from (10, 10) by way of (15, 10) to (20, 12) gives a
        // delta of (10, 2), not just the last hop of (5, 2).
        Touches.Move(0, new Vector2(20, 12));
        Assert.Equal("0:Moved", Phases());
        Assert.Equal(new Vector2(10, 2), Touches.GetTouch(0).DeltaPosition);
        World.Step(0.016f);
        Assert.Equal("0:Stationary", Phases());
        Assert.Equal(Vector2.Zero, Touches.GetTouch(0).DeltaPosition);
        Touches.Release(0);
        Assert.Equal("0:Ended", Phases());
        // The ended finger is still listed until the next step, but no longer counts as down.
        Assert.False(Touches.AnyDown);
        World.Step(0.016f);
        Assert.Equal(0, Touches.TouchCount);
    }

    [Fact]
    public void Moving_a_finger_that_is_not_down_presses_it_there()
    {
        Touches.Move(3, new Vector2(5, 5));
        Assert.Equal("3:Began", Phases());
        World.Step(0.016f);
        Touches.Release(3);
        Touches.Move(3, new Vector2(8, 8)); // lifted, then down again in the same frame
        Assert.Equal("3:Began", Phases());
        Assert.Equal(new Vector2(8, 8), Touches.GetTouch(0).Position);
        Assert.True(Touches.AnyDown);
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_released_together()
    {
        Touches.Press(0, Vector2.Zero);
        Touches.Press(1, Vector2.One);
        World.Step(0.016f);
        Touches.Move(1, new Vector2(2, 2));
        Assert.Equal("0:Stationary 1:Moved", Phases());
        Touches.ReleaseAll();
        Assert.Equal("0:Ended 1:Ended", Phases());
        Touches.Release(7); // a finger that was never down: nothing happens
        World.Step(0.016f);
        Assert.Equal(0, Touches.TouchCount);
    }
}
