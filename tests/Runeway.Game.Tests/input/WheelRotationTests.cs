/*
 * Checks how finger positions become the wheel's signed turning speed and what a running cast
 * receives from it. The first tests call WheelRotationController.SignedAngle directly with pairs
 * of points; the others build a WheelRig, press a spell button, move fingers frame by frame and
 * read back the journal, the wheel's rotation and the caster's power. Expected speeds follow from
 * the rig's frame of 1/60 s, so a step of 10 degrees reads as 600 degrees a second. The attack
 * button lies at 150 degrees on the circle, which the paused-frame test relies on for its first
 * step.
 */
using System.Numerics;
using Runeway.Game.Input;
using static Runeway.Game.Core.SpellType;

namespace Runeway.Game.Tests.Input;

/// <summary>The wheel's signed speed from finger positions, and what the cast does with it.</summary>
public sealed class WheelRotationTests
{
    /// <summary>
    /// The 1e-9 row shows that a point merely near the centre counts as the centre, since a
    /// direction taken from so short a vector would mean nothing.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Angles => new()
    {
        // from (x, y), to (x, y), signed degrees
        { 1, 0, 0, 1, 90 },            // a quarter turn counter-clockwise
        { 0, 1, 1, 0, -90 },           // and back, clockwise
        { 1, 0, -1, 0, 180 },          // half a turn: no side, counts as positive
        { 3, 0, 6, 0, 0 },             // straight out from the centre: no turn
        { 0, 0, 5, 5, 0 },             // from the centre itself
        { 5, 5, 0, 0, 0 },             // to the centre itself
        { 1e-9f, 0, 0, 1e-9f, 0 },     // too close to the centre to tell
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_signed_angle_is_counter_clockwise_positive_and_zero_at_the_centre(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, WheelRotationController.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]   // across 0/360 counter-clockwise: a small step, not most of a turn back
    [InlineData(10f, 350f, -20f)]  // and clockwise
    [InlineData(179f, -179f, 2f)]  // across the far side
    [InlineData(45f, 45f, 0f)]     // resting
    public void A_step_across_the_start_of_the_circle_is_the_short_way_round(float fromDegrees, float toDegrees, float expected)
    {
        // Both points lie on one circle of radius 200, so they differ in direction alone.
        // Subtracting the angles for 350 to 10 would give -340; the expected 20 is the same turn
        // taken the short way.
        static Vector2 At(float d) => new(MathF.Cos(d * MathF.PI / 180f) * 200f, MathF.Sin(d * MathF.PI / 180f) * 200f);
        Assert.Equal(expected, WheelRotationController.SignedAngle(At(fromDegrees), At(toDegrees)), 2);
    }

    [Theory]
    [InlineData(10f, 600f)]    // counter-clockwise: positive
    [InlineData(-10f, -600f)]  // clockwise: negative
    [InlineData(0f, 0f)]       // a finger resting on the button
    public void Circling_the_finger_turns_the_wheel_with_it_and_feeds_degrees_per_second_every_frame(float degreesPerFrame, float speed)
    {
        using var rig = new WheelRig().Shown();
        var start = rig.PressSpell(Attack);
        // The circle goes on from the button's own angle and radius, so the first move is one
        // plain step of degreesPerFrame and not a jump from the button to some other point.
        float angle = MathF.Atan2(start.Y - rig.Centre.Y, start.X - rig.Centre.X) * 180f / MathF.PI;
        float radius = Vector2.Distance(start, rig.Centre);

        for (int i = 1; i <= 6; i++) rig.MoveTo(rig.OnCircle(angle + i * degreesPerFrame, radius));

        var fed = rig.Speeds.Select(s => float.Parse(s["speed ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(fed.Count >= 6, string.Join(", ", rig.Journal));
        // The frame the finger came down it had not moved; then every frame carries the step.
        Assert.All(fed.Skip(fed.Count - 5), s => Assert.Equal(speed, s, 0));
        float turned = rig.Wheel.RotationController!.RotatingImage!.ZRotation;
        Assert.Equal(6 * degreesPerFrame, turned, 2);
        // CurrentZAngle stays within 0 to 360 while ZRotation keeps its sign: six clockwise steps
        // of 10 give a rotation of -60 and an angle of (-60 + 360) % 360 = 300.
        Assert.Equal(((6 * degreesPerFrame) % 360f + 360f) % 360f, rig.Wheel.RotationController.CurrentZAngle, 2);
    }

    [Fact]
    public void A_finger_passing_over_the_centre_gives_no_turn_and_no_failure()
    {
        using var rig = new WheelRig().Shown();
        rig.PressSpell(Shield);
        // Each of the three moves starts or ends at the centre, where SignedAngle gives 0, so no
        // speed may come out although the finger travels far.
        rig.MoveTo(rig.Centre);
        rig.MoveTo(rig.OnCircle(0f));
        rig.MoveTo(rig.Centre);

        Assert.All(rig.Speeds, s => Assert.Equal("speed 0", s));
        Assert.True(float.IsFinite(rig.Caster.CurentSpellPower));
        Assert.Equal(0f, rig.Caster.CurentSpellPower);
    }

    [Fact]
    public void With_two_fingers_down_the_newest_one_drives_the_wheel()
    {
        using var rig = new WheelRig().Shown();
        rig.PressSpell(Attack, finger: 0);
        rig.World.Input.Press(1, rig.OnCircle(0f));
        rig.Step();
        // Clearing here leaves just the entry of the one frame in which both fingers move.
        rig.Journal.Clear();

        // The first finger sweeps a quarter turn clockwise, the newest an eighth counter-clockwise.
        rig.World.Input.Move(0, rig.OnCircle(60f));
        // 45 degrees in 1/60 s is 2700 a second. Had the first finger driven the wheel, its sweep
        // from 150 to 60 degrees would have read -5400.
        rig.World.Input.Move(1, rig.OnCircle(45f));
        rig.Step();

        Assert.Equal(["speed 2700"], rig.Speeds);
    }

    [Fact]
    public void The_power_ring_shows_the_power_with_its_sign_inverted()
    {
        using var rig = new WheelRig().Shown();
        // The loop below goes on from the button at 150 degrees: nine frames of 10 degrees each,
        // so 600 degrees a second for 0.15 s.
        var start = rig.PressSpell(Attack);
        // A quarter turn counter-clockwise in quarter-second steps: positive power.
        for (int i = 1; i <= 9; i++) rig.MoveTo(rig.OnCircle(150f + i * 10f));
        rig.Step(); // the ring shows what the caster reports after this frame's speed

        float power = rig.Caster.CurentSpellPower;
        Assert.True(power > 0f, $"power {power}");
        var fill = rig.Wheel.RuneCircle!.Images[0];
        // The fill stops at a full ring while the rotation does not: a power of 0.25 means fill
        // 0.25 and -90 degrees, a power of 1.5 means fill 1 and -540 degrees.
        Assert.Equal(MathF.Min(1f, power), fill.FillAmount, 3);
        Assert.False(fill.FillClockwise);
        Assert.Equal(-360f * power, rig.Wheel.RuneCircle._rotationTransform!.ZRotation, 2);
        Assert.NotEqual(default, start);
    }

    [Fact]
    public void Lifting_the_finger_ends_the_cast_as_a_success_and_brings_back_the_buttons_with_keep_moving()
    {
        using var rig = new WheelRig().Shown();
        Assert.Equal(3, rig.ShownSpellButtons.Count());
        Assert.False(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
        Assert.False(rig.Shows(SpellWheelScreen.RuneCircleName));

        rig.PressSpell(Transformation);
        Assert.Empty(rig.ShownSpellButtons);
        Assert.True(rig.Shows(SpellWheelScreen.RuneCircleName));
        Assert.True(rig.Shows(SpellWheelScreen.ActiveSpellName));
        Assert.True(rig.Wheel.IsCasting);
        rig.MoveTo(rig.OnCircle(100f));
        rig.Lift();

        // The speeds fed during the cast lie in between, so just the first and last entries are
        // compared.
        Assert.Equal("start Transformation", rig.Journal[0]);
        Assert.Equal("stop True", rig.Journal[^1]);
        Assert.Equal(1, rig.Wheel.TimeCasted);
        Assert.Null(rig.Caster.CastingSpell);
        Assert.False(rig.Wheel.IsCasting);
        Assert.False(rig.Wheel.RotationController!.Enabled);
        Assert.Equal(3, rig.ShownSpellButtons.Count());
        Assert.True(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
        Assert.False(rig.Shows(SpellWheelScreen.RuneCircleName));
        Assert.False(rig.Shows(SpellWheelScreen.ActiveSpellName));
    }

    [Fact]
    public void A_tap_on_a_spell_button_between_two_frames_is_a_whole_cast_of_no_power()
    {
        using var rig = new WheelRig().Shown();
        // PressSpell would run a frame after the press, so the finger is put down and lifted by
        // hand with no frame between.
        var at = rig.ButtonCentre(Shield);
        rig.World.Input.Press(0, at);
        rig.World.Input.Release(0);
        rig.Step();
        rig.Step();

        Assert.Equal(["start Shield", "speed 0", "stop True"], rig.Journal);
        Assert.True(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
    }

    [Fact]
    public void A_new_cast_starts_from_rest_whatever_speed_the_last_one_ended_with()
    {
        using var rig = new WheelRig().Shown();
        rig.PressSpell(Attack);
        rig.MoveTo(rig.OnCircle(170f));
        // This move of 30 degrees and the release reach the same frame, so the cast ends with the
        // finger in motion. A speed carried over would show as the first speed of the next cast.
        rig.World.Input.Move(0, rig.OnCircle(200f));
        rig.World.Input.Release(0);
        rig.Step();
        rig.Step();
        rig.Journal.Clear();

        rig.PressSpell(Shield);

        Assert.Equal(["start Shield", "speed 0"], rig.Journal);
    }

    [Fact]
    public void A_paused_frame_feeds_no_speed_but_the_wheel_still_follows_the_finger()
    {
        using var rig = new WheelRig().Shown();
        rig.PressSpell(Attack);
        // Time stops once the cast has begun. The move from 150 to 180 degrees would read 1800 a
        // second at normal time; here the image turns by the 30 degrees but the spell is fed 0.
        rig.World.Time.TimeScale = 0f;
        rig.Journal.Clear();
        rig.MoveTo(rig.OnCircle(180f));

        Assert.Equal(["speed 0"], rig.Speeds);
        Assert.Equal(30f, rig.Wheel.RotationController!.RotatingImage!.ZRotation, 2);
        Assert.Equal(0f, rig.Caster.CurentSpellPower);
    }
}
