using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Spells;

/// <summary>Casting allocates nothing in a steady frame, so a long cast never pauses the game for garbage collection.</summary>
public sealed class SpellFrameAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_growing_shot_a_striking_laser_and_their_particles_allocate_nothing_per_frame()
    {
        using var rig = new SpellRig();
        rig.Caster.StartCast(SpellType.Attack);
        var shot = (Projectile)((AttackSpellComponent)rig.Casting!).HeldAttackObject!;

        // A second caster beside the first, with the laser, aimed at a wall without hit points.
        var laserMagic = SpellRig.MakeMagic(rig.LaserSpell(), null, null);
        var body = rig.World.CreateObject("LaserCaster");
        body.Transform.Position = new Vector3(5f, 0f, 0f);
        var hand = rig.World.CreateObject("LaserHand", body.Transform).Transform;
        hand.LocalPosition = new Vector3(0f, 0f, 0.8f);
        var loader = body.AddComponent<SpellLoader>(l => l._magicSO = laserMagic);
        var laserCaster = body.AddComponent<SpellCaster>(c => { c._spellLoader = loader; c._castPoint = hand; });
        rig.World.CreateObject("LaserDriver").AddComponent<WheelDriver>(d => { d.Caster = laserCaster; d.Speed = 150f; });
        rig.World.CreateObject("Stone").AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 2f, 0.5f); c.Center = new Vector3(5f, 0f, 6f); });
        laserCaster.StartCast(SpellType.Attack);
        var laser = ((LaserSpellComponent)laserCaster.CastingSpell!).ConnectedLaser!;

        rig.Driver.Speed = 20f;
        rig.World.RunFrames(160, Frame); // the laser passes power 1, lights and its strikes have come and gone a few times
        Assert.True(laser.IsOn);
        int strikes = laser.StrikeCount;
        float scale = shot.Transform.LocalScale.X;

        FrameAllocations.Measure(100, () => rig.World.Step(Frame)).AssertNone();
        Assert.True(laser.StrikeCount - strikes >= 30);
        Assert.True(shot.Transform.LocalScale.X > scale);
        Assert.True(laser._mainLaserParticleObjects!.ParticleCount > 0);
        Assert.True(shot.GetComponentInChildren<Engine.Particles.ParticleEffect>()!.ParticleCount > 0);
    }
}
