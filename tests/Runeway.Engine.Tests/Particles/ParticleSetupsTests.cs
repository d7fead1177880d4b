/*
 * Checks AddBurst and AddStream, which each add a ready-made ParticleEffect to an object and
 * return it. The burst fires during the call and plays one cycle in world space; the stream loops
 * without bursts. Frame counts are chosen against duration and lifetime, so that the end of
 * emission and the death of the particles can be told apart.
 */
using System.Numerics;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;

namespace Runeway.Engine.Tests.Particles;

public sealed class ParticleSetupsTests : WorldTest
{
    [Fact]
    public void A_burst_flings_its_count_at_once_plays_once_and_leaves_its_particles_behind()
    {
        var obj = World.CreateObject("burst");
        var effect = obj.AddBurst(count: 6, maxParticles: 8, duration: 0.5f, radius: 0.1f, speed: 2f, lifetime: 1f,
            size: 0.3f, endSize: 0f, Color.White, Color.Clear, gravity: new Vector3(0f, -1f, 0f));
        Assert.Equal(6, effect.ParticleCount);

        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        // Three frames make 0.75 s: past the duration of 0.5 s, yet short of the lifetime of 1 s,
        // so emission is over while all six particles live.
        World.RunFrames(3, 0.25f);
        Assert.False(effect.IsEmitting);
        Assert.Equal(6, effect.ParticleCount);
        foreach (var p in effect.Alive)
        {
            // Flown 0.75 s outwards at 2 from the sphere where it was flung, not where the object went.
            Assert.InRange(p.Position.X, -1.7f, 1.7f);
            Assert.True(p.Velocity.Y < 2f);
        }

        World.RunFrames(2, 0.25f);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_stream_keeps_flowing_past_its_cycle_along_its_cone_and_one_not_played_on_awake_waits()
    {
        var obj = World.CreateObject("stream");
        var effect = obj.AddStream(rate: 8f, maxParticles: 40, radius: 0f, speed: 1f, lifetime: 10f,
            size: 0.1f, endSize: 0.1f, Color.White, Color.White, coneAngle: 10f, duration: 1f);
        var waiting = World.CreateObject("waiting").AddStream(rate: 8f, maxParticles: 40, radius: 0.2f, speed: 1f, lifetime: 10f,
            size: 0.1f, endSize: 0.1f, Color.White, Color.White, playOnAwake: false);

        // Twelve frames cover three cycles of 1 s: 3 × 8 = 24, which is below the limit of 40 and
        // too early for any particle to die.
        World.RunFrames(12, 0.25f);
        Assert.True(effect.IsEmitting);
        Assert.Equal(24, effect.ParticleCount);
        foreach (var p in effect.Alive) Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(10f * MathF.PI / 180f) - 1e-4f);
        Assert.False(waiting.IsPlaying);
    }
}
