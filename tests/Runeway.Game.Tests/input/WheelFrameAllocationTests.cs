using Runeway.Game.Input;
using static Runeway.Game.Core.SpellType;

namespace Runeway.Game.Tests.Input;

/// <summary>Casting on the wheel allocates nothing per frame: a finger circling it for a whole cast makes no garbage.</summary>
public sealed class WheelFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_finger_turning_the_wheel_allocate_nothing()
    {
        using var rig = new WheelRig(quiet: true).Shown();
        var start = rig.PressSpell(Attack);
        var centre = rig.Centre;
        float radius = System.Numerics.Vector2.Distance(start, centre);
        float angle = 150f;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                angle += 7f; // more than a turn a second, counter-clockwise: the power and the ring keep changing
                rig.World.Input.Move(0, rig.OnCircle(angle, radius));
                rig.World.Step(WheelRig.Frame);
            }
        }
        Frames(30); // every list has grown, every path has run once

        FrameAllocations.Measure(100, () => Frames(1)).AssertNone();
        Assert.True(rig.Wheel.IsCasting);
        Assert.True(rig.Caster.CurentSpellPower > 1f);
        Assert.True(rig.Wheel.RuneCircle!.Images[0].FillAmount >= 1f);
        Assert.NotEqual(0f, rig.Wheel.RotationController!.CurrentZAngle);
    }
}
