/*
 * Exercises ParticleEffect through its whole life: playing, emitting, ageing, stopping and
 * clearing. Tests get a silent effect from the Effect helper, call Play, advance the world by
 * frames of fixed length and then read ParticleCount, Time or the particles in Alive. Play fires
 * the burst at once, so a count can be checked before any frame has run; the rate and the ageing
 * need frames to pass. With the helper's duration of 1 s, four frames of 0.25 s make one cycle.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;

namespace Runeway.Engine.Tests.Particles;

public sealed class ParticleEffectTests : WorldTest
{
    /// <summary>An effect that waits to be played, already in the frame loop.</summary>
    private ParticleEffect Effect(Action<ParticleEffect>? configure = null, Transform? parent = null, string name = "effect")
    {
        // The callback runs before the component awakes, which is why PlayOnAwake has to be
        // switched off in here: an effect with default settings is already emitting when
        // AddComponent returns.
        var effect = World.CreateObject(name, parent).AddComponent<ParticleEffect>(e =>
        {
            e.PlayOnAwake = false;
            // Long enough that no particle dies during a test, so counts show emission alone
            // unless a test shortens it.
            e.StartLifetime = 100f;
            e.Duration = 1f;
            // Runs last so that a test's own settings override the defaults above.
            configure?.Invoke(e);
        });
        // A step of zero length brings the effect into the frame loop without using up any time.
        World.Step(0f);
        return effect;
    }

    [Fact]
    public void A_cycle_starts_with_its_burst_and_emits_at_the_rate_looping_bursts_again()
    {
        var effect = Effect(e => { e.EmissionRate = 10f; e.BurstCount = 3; });
        effect.Play();
        Assert.Equal(3, effect.ParticleCount);

        // At 10 per second a frame of 0.25 s is worth 2.5 particles, so the fraction has to carry
        // over to reach 10 in four frames. The end of the cycle then adds the next burst: 3 + 10 +
        // 3 = 16.
        World.RunFrames(4, 0.25f);
        Assert.Equal(3 + 10 + 3, effect.ParticleCount);
        World.RunFrames(4, 0.25f);
        Assert.Equal(3 + 10 + 3 + 10 + 3, effect.ParticleCount);
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void The_duration_ends_a_non_looping_effect_and_it_plays_until_the_last_particle_dies()
    {
        var effect = Effect(e => { e.Loop = false; e.EmissionRate = 10f; e.StartLifetime = 0.5f; });
        effect.Play();

        // One second uses up the duration, so emission ends, but particles born in the last half
        // second are still alive and keep IsPlaying true.
        World.RunFrames(4, 0.25f);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);
        Assert.InRange(effect.ParticleCount, 1, 10);

        // Another 0.5 s equals the lifetime, so even the last particle emitted has died.
        World.RunFrames(2, 0.25f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_shorter_duration_set_before_playing_ends_the_effect_sooner()
    {
        var effect = Effect(e => { e.Loop = false; e.Duration = 5f; });
        effect.Stop();
        effect.Duration = 0.5f;
        effect.Play(withChildren: false);
        // Two frames reach the new duration of 0.5 s; under the earlier 5 s the effect would still
        // be emitting.
        World.RunFrames(2, 0.25f);
        Assert.False(effect.IsEmitting);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_and_stop_reach_the_child_effects_only_when_asked(bool withChildren, bool childFollows)
    {
        var parent = Effect(e => e.EmissionRate = 10f, name: "parent");
        var child = Effect(e => e.EmissionRate = 10f, parent.Transform, "child");
        var grandchild = Effect(e => e.EmissionRate = 10f, child.Transform, "grandchild");

        parent.Play(withChildren);
        Assert.True(parent.IsEmitting);
        Assert.Equal(childFollows, child.IsEmitting);
        Assert.Equal(childFollows, grandchild.IsEmitting);

        // Starts the children by hand for the case where the parent left them out. Where they
        // already play, the call changes nothing, so in both cases all three are emitting when
        // Stop is called.
        child.Play(false);
        grandchild.Play(false);
        World.RunFrames(2, 0.25f);
        parent.Stop(withChildren);
        Assert.False(parent.IsEmitting);
        // Reversed from the check after Play: a stop that reaches the children ends their
        // emission, and one that doesn't leaves them emitting.
        Assert.Equal(!childFollows, child.IsEmitting);
        Assert.Equal(!childFollows, grandchild.IsEmitting);
        // A stop without clear leaves the particles to live on.
        Assert.True(parent.IsPlaying);
        Assert.True(child.ParticleCount > 0);
    }

    [Fact]
    public void Stop_with_clear_removes_the_particles_and_play_after_stop_starts_a_new_cycle()
    {
        var effect = Effect(e => { e.EmissionRate = 10f; e.BurstCount = 2; });
        effect.Play();
        World.RunFrames(2, 0.25f);
        effect.Stop(clear: true);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);

        effect.Play();
        // A new cycle starts from time zero, and its burst of 2 is all there is, since the clear
        // removed the earlier particles.
        Assert.Equal(0f, effect.Time);
        Assert.Equal(2, effect.ParticleCount);
        effect.Play(); // already playing: goes on, no second burst
        Assert.Equal(2, effect.ParticleCount);
    }

    [Fact]
    public void The_lifetime_multiplier_applies_to_particles_emitted_after_it_is_set()
    {
        // With no cone angle and no radius the particle leaves the object's origin straight along
        // +Z, so its position can be worked out exactly.
        var effect = Effect(e => { e.Loop = false; e.Duration = 5f; e.StartLifetime = 0.5f; e.BurstCount = 1; e.EmissionRate = 0f; e.StartSpeed = 2f; e.Shape = ParticleShape.Cone; e.ConeAngle = 0f; e.ShapeRadius = 0f; });
        effect.Play();
        effect.StartLifetimeMultiplier = 3f;
        // A particle's lifetime is fixed when it is emitted, so the one already in flight keeps
        // 0.5 s; only the next burst gets 0.5 × 3 = 1.5 s.
        Assert.Equal(0.5f, effect.Alive[0].Lifetime);
        effect.Stop(clear: true);
        effect.Play();
        Assert.Equal(1.5f, effect.Alive[0].Lifetime);

        // A longer life carries the particle further: the laser beam grows with it.
        World.RunFrames(5, 0.25f);
        var p = Assert.Single(effect.Alive.ToArray());
        Assert.Equal(2.5f, p.Position.Z, 3);
        World.RunFrames(1, 0.25f);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_change_over_life_and_gravity_bends_the_path()
    {
        var effect = Effect(e =>
        {
            e.StartLifetime = 1f; e.BurstCount = 1; e.EmissionRate = 0f; e.StartSpeed = 0f; e.ShapeRadius = 0f;
            e.StartSize = 1f; e.EndSize = 3f; e.StartColor = Color.White; e.EndColor = Color.Black.WithAlpha(0f);
            e.Gravity = new Vector3(0, -10f, 0);
        });
        effect.Play();
        // Half of the 1 s life has passed, so size and colour stand midway: (1 + 3) / 2 = 2, and
        // 0.5 in each channel, alpha included. For gravity only the direction is checked, which
        // doesn't tie the test to one way of integrating.
        World.RunFrames(2, 0.25f);
        var p = effect.Alive[0];
        Assert.Equal(2f, p.Size, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), p.Color);
        Assert.Equal(0.5f, p.NormalizedAge);
        Assert.True(p.Velocity.Y < 0f && p.Position.Y < 0f);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 0f)]
    public void Local_particles_move_with_their_object_and_world_particles_stay(bool worldSpace, float expectedX)
    {
        var effect = Effect(e => { e.SimulateInWorldSpace = worldSpace; e.BurstCount = 1; e.EmissionRate = 0f; e.StartSpeed = 0f; e.ShapeRadius = 0f; });
        effect.Play();
        // The object moves after the burst. Alive gives world positions in both modes, so the
        // local particle shows up at 10 while the world-space one stays at 0.
        effect.Transform.Position = new Vector3(10f, 0f, 0f);
        World.Step(0.1f);
        Assert.Equal(expectedX, effect.Alive[0].Position.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_played_right_after_a_move_starts_where_the_object_now_is(bool worldSpace)
    {
        var effect = Effect(e => { e.SimulateInWorldSpace = worldSpace; e.BurstCount = 1; e.EmissionRate = 0f; e.StartSpeed = 0f; e.ShapeRadius = 0f; });
        World.Step(0.1f);
        // No frame runs between the move and Play, so emission must read the transform as it is
        // now. A position remembered from the last step would put the particle at 0.
        effect.Transform.Position = new Vector3(10f, 0f, 0f);
        effect.Play();
        World.Step(0.1f);
        Assert.Equal(10f, effect.Alive[0].Position.X, 4);
    }

    [Fact]
    public void The_shape_and_speed_scale_with_the_object_and_the_cone_points_forward()
    {
        var effect = Effect(e => { e.BurstCount = 200; e.EmissionRate = 0f; e.ShapeRadius = 1f; e.ConeAngle = 30f; e.StartSpeed = 1f; e.StartSize = 1f; });
        // The scale of 2 doubles everything measured in lengths: the radius of 1, the speed of 1
        // and the size of 1 are each expected as 2 below.
        effect.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        effect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is now +X
        effect.Play();
        foreach (var p in effect.Alive)
        {
            // With forward along +X the emitting disc lies in the YZ plane, so the distance from
            // the axis is taken from Y and Z. No frame has run, so these are still the starting
            // positions.
            Assert.InRange(new Vector2(p.Position.Y, p.Position.Z).Length(), 0f, 2.001f);
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // ConeAngle is measured from the axis to the edge: no direction may be more than 30°
            // from forward, which means a dot product of at least cos 30° ≈ 0.866.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) >= MathF.Cos(MathF.PI / 6f) - 1e-4f);
            Assert.Equal(2f, p.Size);
        }
    }

    [Fact]
    public void Sphere_particles_start_inside_the_radius()
    {
        var effect = Effect(e => { e.Shape = ParticleShape.Sphere; e.BurstCount = 200; e.EmissionRate = 0f; e.ShapeRadius = 0.5f; });
        effect.Play();
        foreach (var p in effect.Alive) Assert.InRange(p.Position.Length(), 0f, 0.5001f);
    }

    [Fact]
    public void Emission_beyond_the_room_is_dropped()
    {
        var effect = Effect(e => { e.MaxParticles = 5; e.BurstCount = 8; });
        effect.Play();
        Assert.Equal(5, effect.ParticleCount);
        // One second brings the next cycle's burst, but with lifetimes of 100 s no place has
        // become free, so the count stays at 5.
        World.RunFrames(4, 0.25f);
        Assert.Equal(5, effect.ParticleCount);
    }

    [Fact]
    public void Paused_game_time_freezes_the_effect()
    {
        var effect = Effect(e => { e.EmissionRate = 10f; e.StartLifetime = 0.5f; });
        effect.Play();
        World.RunFrames(1, 0.25f);
        int count = effect.ParticleCount;
        World.Time.TimeScale = 0f;
        // Ten frames would be 2.5 s of normal time, enough for the 0.5 s particles to die and for
        // the cycle to start over. At time scale 0 the clock stays at the 0.25 s of the first
        // frame.
        World.RunFrames(10, 0.25f);
        Assert.Equal(count, effect.ParticleCount);
        Assert.Equal(0.25f, effect.Time);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_deactivation_clears()
    {
        var obj = World.CreateObject("fx");
        var effect = obj.AddComponent<ParticleEffect>(e => e.BurstCount = 4);
        Assert.True(effect.IsEmitting);
        Assert.Equal(4, effect.ParticleCount);

        obj.SetActive(false);
        Assert.False(effect.IsPlaying);
        obj.SetActive(true);
        // Activation plays the effect afresh. A count of 4 and not 8 shows that the old particles
        // were cleared.
        Assert.Equal(4, effect.ParticleCount);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain
    /// "duration &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Impossible_durations_are_refused(float duration)
    {
        var effect = Effect();
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.Duration = duration);
    }
}
