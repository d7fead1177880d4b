using System.Numerics;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.SpellType;

namespace Runeway.Game.Tests.Input;

/// <summary>The wheel charges by how far the finger turned, never by how many frames it took.</summary>
public sealed class WheelFrameRateTests
{
    /// <summary>How fast the keys circle the finger, degrees per second.</summary>
    private const float FingerSpeed = 400f;

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    [InlineData("stalling")]
    public void One_turn_of_the_finger_charges_one_unit_of_power_and_feeds_its_speed_at_every_frame_rate(string rate)
    {
        using var rig = new WheelRig().Shown();
        var start = rig.PressSpell(Shield);
        var centre = rig.Centre;
        float angle = MathF.Atan2(start.Y - centre.Y, start.X - centre.X) * 180f / MathF.PI;
        float radius = Vector2.Distance(start, centre);
        rig.Journal.Clear();

        var frames = new FrameRates(rate);
        float turned = 0f;
        var expectedSpeeds = new List<float>();
        while (turned < 360f - 1e-3f)
        {
            float dt = frames.Next();
            float step = MathF.Min(FingerSpeed * dt, 360f - turned);
            turned += step;
            expectedSpeeds.Add(step / dt);
            rig.World.Input.Move(0, rig.OnCircle(angle + turned, radius));
            rig.World.Step(dt);
        }

        // The recording spell charges by the base rule: a full turn of 360 degrees adds 1.0.
        Assert.Equal(1f, rig.Caster.CurentSpellPower, 2);
        Assert.Equal(360f, rig.Wheel.RotationController!.RotatingImage!.ZRotation, 1);
        var fed = rig.Speeds.Select(s => float.Parse(s["speed ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(expectedSpeeds.Count, fed.Count);
        for (int i = 0; i < fed.Count; i++) Assert.True(MathF.Abs(expectedSpeeds[i] - fed[i]) < 2f, $"frame {i}: fed {fed[i]}, the finger turned at {expectedSpeeds[i]}");
    }
}
