/*
 * Builds the caster's hands in a bare test world, loads a laser spell and turns the wheel angle by
 * 7 degrees before each step, then measures that such frames allocate nothing.
 */
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>The hands allocate nothing per frame while they hold a spell and wind with the wheel.</summary>
public sealed class HandsFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_hands_winding_with_the_wheel_allocate_nothing()
    {
        using var world = new World(WorldOptions.ForTests());
        GameTemplates.Register(world);
        var hands = CasterHands.Create(world, world.CreateObject("View").Transform);
        var magic = new MagicSO();
        magic._spellData._attackSpell = new SpellSO { _spellType = SpellType.Attack, _component = world.Templates.Get(SpellTemplates.LaserSpell) };
        world.RunFrames(1);
        hands.StartCasting();
        hands.LoadSpell(SpellType.Attack, magic);
        float angle = 0f;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                angle = (angle + 7f) % 360f;
                hands.UpdateRotationValue(angle);
                world.Step(1f / 60f);
            }
        }
        // Thirty frames run unmeasured first, so that one-time work after loading the spell does
        // not count against the steady frames.
        Frames(30);

        FrameAllocations.Measure(100, () => Frames(1)).AssertNone();
        // Shows that the measured frames really held the laser pose; an idle hand would prove
        // nothing about casting.
        Assert.Equal(HandAnimationController.HandAnimationCode.LaserCast, hands.CurentAnimationCode);
    }
}
