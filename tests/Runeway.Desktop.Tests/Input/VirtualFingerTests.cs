/*
 * A VirtualFinger is fed made-up targets and controls, and the touch it leaves in the world's
 * input is checked frame by frame. Wheel builds the targets, Keys and Stick build the controls,
 * and Frame feeds the finger, reads its touch and then steps the world. The finger keeps state
 * between frames (whether it is down, what leads it, a keep-moving press still waiting), so the
 * order of Frame calls within a test is the scenario itself.
 */
using System.Numerics;
using Runeway.Desktop.Input;
using Runeway.Engine.Core;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Tests.Input;

/// <summary>The keys' and the gamepad's finger: where it touches, how it circles, when it lifts.</summary>
public sealed class VirtualFingerTests : WorldTest
{
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Centre = new(360, 330);
    private readonly VirtualFinger _finger = new();

    /// <summary>
    /// Buttons left out stay null, which is how a cast in progress looks to the finger. The
    /// keep-moving position is filled in even when it is not shown, so only the flag may decide
    /// whether it can be tapped.
    /// </summary>
    private static FingerTargets Wheel(bool buttons = true, bool keepMoving = false)
    {
        var t = new FingerTargets { WheelShown = true, WheelCentre = Centre, KeepMovingShown = keepMoving, KeepMoving = Centre - new Vector2(0, 118) };
        if (buttons)
        {
            // The buttons sit on a ring of radius 150 at 150, 90 and 30 degrees, so index 1 is
            // straight above the centre at (360, 480).
            t.Buttons[0] = Centre + Polar(150f, 150f);
            t.Buttons[1] = Centre + Polar(90f, 150f);
            t.Buttons[2] = Centre + Polar(30f, 150f);
        }
        return t;
    }

    /// <summary>
    /// Degrees run counter-clockwise from the right, with y up.
    /// </summary>
    private static Vector2 Polar(float degrees, float r) => new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * r;

    /// <summary>One host frame: the finger is fed, then the engine steps; returns the finger's touch as the frame saw it.</summary>
    private Touch? Frame(FingerTargets targets, FingerControls controls)
    {
        _finger.Feed(World.Input, targets, controls, Dt);
        Touch? seen = null;
        // Read between the feed and the step, because the step ages Began to Stationary and
        // removes an ended touch.
        foreach (var t in World.Input.Touches) if (t.FingerId == VirtualFinger.FingerId) seen = t;
        World.Step(Dt);
        return seen;
    }

    /// <summary>
    /// A spell of -1 means no spell key; a turn of 1 is counter-clockwise and -1 clockwise.
    /// </summary>
    private static FingerControls Keys(int spell = -1, int turn = 0, bool keepMoving = false) =>
        FingerControls.None with { SpellPressed = spell, Turn = turn, KeepMovingPressed = keepMoving };

    private static FingerControls Stick(float degrees, int spell = -1, bool padHeld = false) =>
        FingerControls.None with { StickPushed = true, StickAngle = degrees * MathF.PI / 180f, SpellPressed = spell, PadSpellHeld = padHeld };

    private static float AngleAround(Vector2 p) => MathF.Atan2(p.Y - Centre.Y, p.X - Centre.X) * 180f / MathF.PI;

    [Theory]
    [InlineData(1, 1)]    // ← counter-clockwise
    [InlineData(1, -1)]   // → clockwise
    [InlineData(0, 1)]
    public void A_spell_key_touches_its_button_a_held_turn_key_circles_at_a_steady_speed_and_letting_go_lifts(int spell, int turn)
    {
        var targets = Wheel();
        var down = Frame(targets, Keys(spell));
        Assert.Equal((TouchPhase.Began, targets.Buttons[spell]!.Value), (down!.Value.Phase, down.Value.Position));
        Assert.Equal(TouchPhase.Stationary, Frame(targets, Keys())!.Value.Phase); // it stays down: the cast goes on

        float start = AngleAround(down.Value.Position);
        Touch? t = null;
        for (int i = 0; i < 15; i++) t = Frame(targets, Keys(turn: turn));
        float swept = AngleAround(t!.Value.Position) - start;
        // Folds the difference into -180 to 180. From 150 degrees a turn of +100 ends at -110, a
        // raw difference of -260; (-260 + 540) % 360 - 180 gives 100 again.
        swept = (swept % 360f + 540f) % 360f - 180f; // the short way round
        Assert.Equal(turn * VirtualFinger.TurnSpeed * 15 * Dt, swept, 1); // 100 degrees in a quarter second
        Assert.Equal(150f, Vector2.Distance(t.Value.Position, Centre), 1);

        // No turn key now lifts the finger, although the same empty controls kept it down before
        // the first turn: letting go counts only once the turning has begun.
        Assert.Equal(TouchPhase.Ended, Frame(targets, Keys())!.Value.Phase);
        Assert.Null(Frame(targets, Keys()));
        Assert.False(_finger.IsDown);
    }

    [Fact]
    public void The_spell_key_pressed_again_lifts_the_finger_and_a_missing_button_is_not_touched()
    {
        var targets = Wheel();
        Frame(targets, Keys(0));
        // A different spell key lifts the finger too; it does not jump to that key's button.
        Assert.Equal(TouchPhase.Ended, Frame(targets, Keys(2))!.Value.Phase);
        Assert.Null(Frame(Wheel(buttons: false), Keys(1)));
        Assert.False(_finger.IsDown);
    }

    [Fact]
    public void Keep_moving_is_one_tap_in_one_frame_and_only_when_it_shows()
    {
        Assert.Null(Frame(Wheel(), Keys(keepMoving: true)));
        // Press and release fall in one feed, so the touch is first seen as Ended, at the
        // keep-moving position.
        var tap = Frame(Wheel(keepMoving: true), Keys(keepMoving: true));
        Assert.Equal((TouchPhase.Ended, Wheel().KeepMoving), (tap!.Value.Phase, tap.Value.Position));
        Assert.Null(Frame(Wheel(keepMoving: true), Keys()));
    }

    [Theory]
    [InlineData(false)] // Space in the frame the turn key is let go: the cast ends, and keep-moving shows, in that frame's step
    [InlineData(true)]  // Space while keep-moving already shows under a finger still down (a shield broken while held)
    public void Keep_moving_pressed_while_the_finger_is_down_lifts_it_and_taps_in_the_next_frame(bool shownWhileDown)
    {
        var casting = Wheel(buttons: false);
        Frame(Wheel(), Keys(1));
        Frame(casting, Keys(turn: 1));
        // The finger is busy in this frame, so the press can only lift it and has to be
        // remembered. The tap comes in the next frame, which has no key in it.
        var lifted = shownWhileDown ? Frame(Wheel(keepMoving: true), Keys(turn: 1, keepMoving: true)) : Frame(casting, Keys(keepMoving: true));
        Assert.Equal(TouchPhase.Ended, lifted!.Value.Phase);
        Assert.False(_finger.IsDown);

        var tap = Frame(Wheel(keepMoving: true), Keys());
        Assert.Equal((TouchPhase.Ended, Wheel().KeepMoving), (tap!.Value.Phase, tap.Value.Position));
        Assert.Null(Frame(Wheel(keepMoving: true), Keys())); // one press, one tap
    }

    [Fact]
    public void Keep_moving_pressed_with_a_tapped_turn_key_taps_once_the_cast_ended_but_is_not_kept_for_long()
    {
        var casting = Wheel(buttons: false);
        Frame(Wheel(), Keys(1));
        Frame(casting, Keys(turn: -1, keepMoving: true)); // both keys in one frame's queue
        // The tapped turn key is gone in this frame, which ends the cast; the remembered press
        // then taps as soon as keep-moving shows.
        Assert.Equal(TouchPhase.Ended, Frame(casting, Keys())!.Value.Phase);
        var tap = Frame(Wheel(keepMoving: true), Keys());
        Assert.Equal((TouchPhase.Ended, Wheel().KeepMoving), (tap!.Value.Phase, tap.Value.Position));

        // Pressed mid-cast and the cast held on: the press is gone by the time keep-moving shows.
        Frame(Wheel(), Keys(1));
        Frame(casting, Keys(turn: 1, keepMoving: true));
        // The remembered press lasts a limited number of frames. Holding the cast for
        // KeepMovingFrames more uses it up, so a stale press cannot move the player on later.
        for (int i = 0; i < VirtualFinger.KeepMovingFrames; i++) Frame(casting, Keys(turn: 1));
        Frame(casting, Keys());
        Assert.Null(Frame(Wheel(keepMoving: true), Keys()));
    }

    [Fact]
    public void The_stick_pushed_touches_the_button_ring_at_its_angle_follows_it_round_and_lifts_when_released()
    {
        var targets = Wheel();
        var down = Frame(targets, Stick(90f));
        Assert.Equal(TouchPhase.Began, down!.Value.Phase);
        // The stick needs no spell key: its angle alone places the finger on the ring, and 90
        // degrees is where button 1 sits. Compared to two decimals, since both points come from
        // rounded trigonometry.
        Assert.Equal(targets.Buttons[1]!.Value.X, down.Value.Position.X, 2);
        Assert.Equal(targets.Buttons[1]!.Value.Y, down.Value.Position.Y, 2);

        var moved = Frame(targets, Stick(45f));
        Assert.Equal(45f, AngleAround(moved!.Value.Position), 1);

        Assert.Equal(TouchPhase.Ended, Frame(targets, FingerControls.None)!.Value.Phase);
        Assert.False(_finger.IsDown);
    }

    [Fact]
    public void A_spell_chosen_on_the_pad_turns_with_the_stick_from_where_the_finger_is_without_a_jump()
    {
        var targets = Wheel();
        var down = Frame(targets, FingerControls.None with { SpellPressed = 0, PadSpellHeld = true });
        Assert.Equal(targets.Buttons[0], down!.Value.Position);

        // The stick pushed to the right (0°) while the finger sits at 150°: it stays, then turns with the stick.
        var first = Frame(targets, Stick(0f, padHeld: true));
        Assert.Equal(150f, AngleAround(first!.Value.Position), 1);
        var turned = Frame(targets, Stick(20f));
        Assert.Equal(170f, AngleAround(turned!.Value.Position), 1);
        Assert.Equal(TouchPhase.Ended, Frame(targets, FingerControls.None)!.Value.Phase);
    }

    /// <summary>
    /// Unlike a spell key, which leaves the finger down after the press, a pad button holds it only
    /// while it is held, unless the stick has taken over.
    /// </summary>
    [Fact]
    public void A_pad_button_pressed_and_let_go_without_the_stick_is_a_tap()
    {
        var targets = Wheel();
        Frame(targets, FingerControls.None with { SpellPressed = 2, PadSpellHeld = true });
        Assert.Equal(TouchPhase.Stationary, Frame(targets, FingerControls.None with { PadSpellHeld = true })!.Value.Phase);
        Assert.Equal(TouchPhase.Ended, Frame(targets, FingerControls.None)!.Value.Phase);
    }

    [Fact]
    public void When_the_wheel_goes_the_finger_lifts_and_a_stick_still_pushed_must_be_pushed_afresh()
    {
        Frame(Wheel(), Stick(90f));
        // Default targets have no wheel, so the finger lifts even though the stick is still
        // pushed.
        Assert.Equal(TouchPhase.Ended, Frame(default, Stick(90f))!.Value.Phase);
        Assert.Null(Frame(Wheel(), Stick(90f)));
        // The stick must be seen at rest once before a push counts again; otherwise a stick held
        // over from the last cast would start a new one by itself.
        Frame(Wheel(), FingerControls.None);
        Assert.Equal(TouchPhase.Began, Frame(Wheel(), Stick(90f))!.Value.Phase);
    }
}
