using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Particles;

/// <summary>
/// A particle effect simulated on the CPU; the renderer draws <see cref="Alive"/>.
///
/// Playing: each cycle lasts <see cref="Duration"/> seconds; it starts with <see cref="BurstCount"/>
/// particles at once and emits <see cref="EmissionRate"/> per second over the cycle. A looping
/// effect starts a new cycle when one ends; any other stops emitting, and its particles live out
/// their lifetimes. <see cref="IsPlaying"/> is true while the effect emits or any particle is still
/// alive; <see cref="IsEmitting"/> only while it emits. <see cref="Stop"/> ends the emission (and,
/// with clear, removes the particles at once). <see cref="Play"/> on a playing effect goes on;
/// after a stop it starts a new cycle from the beginning.
///
/// Each particle lives <see cref="StartLifetime"/> × <see cref="StartLifetimeMultiplier"/> seconds,
/// starts at <see cref="StartSpeed"/> along the shape's direction, accelerates by
/// <see cref="Gravity"/> (world units per second squared) and goes from
/// <see cref="StartSize"/>/<see cref="StartColor"/> to <see cref="EndSize"/>/<see cref="EndColor"/>
/// over its life. Shape radius, speed and size are scaled by the object's world scale at emission.
/// With <see cref="SimulateInWorldSpace"/> off (the default) particles move along with the object.
///
/// The simulation advances in <see cref="Update"/> by the scaled frame time (paused at time scale 0)
/// in a preallocated array of <see cref="MaxParticles"/>: nothing is allocated per frame.
/// Disabling the component (or its object) stops and clears it; enabling it again plays it
/// when <see cref="PlayOnAwake"/> is set. Spread comes from the world's random source.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;
    // The placement the live particles were last brought up to; see FollowObject.
    private Matrix4x4 _lastPlacement;
    private float _duration = 5f;
    private float _startLifetime = 5f;
    private float _lifetimeMultiplier = 1f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle; above 0.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Positive(value, nameof(Duration));
    }

    public bool Loop { get; set; } = true;

    /// <summary>Seconds a particle lives before the multiplier; 0 or more.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = NotNegative(value, nameof(StartLifetime));
    }

    /// <summary>Scales <see cref="StartLifetime"/> for particles emitted from now on (a longer life carries them further).</summary>
    public float StartLifetimeMultiplier
    {
        get => _lifetimeMultiplier;
        set => _lifetimeMultiplier = NotNegative(value, nameof(StartLifetimeMultiplier));
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount { get; set; }

    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Vector3 Gravity { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees, from the object's forward.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Play (without children) when the component wakes or is enabled again.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True: particles stay where they were emitted when the object moves; false: they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; }

    /// <summary>Room for particles; emission beyond it is dropped. Set it before the effect wakes.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "MaxParticles must be 0 or more.");
            _maxParticles = value;
            if (_particles.Length > 0 && _particles.Length != value) Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next frame (or the next call that changes the effect).</summary>
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting (see the class notes), and the effects below this one's object when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForEachChildEffect(static e => e.PlaySelf());
    }

    /// <summary>Stops emitting; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForEachChildEffect(clear ? static e => e.StopSelf(true) : static e => e.StopSelf(false));
    }

    /// <summary>Removes the live particles; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForEachChildEffect(static e => e._count = 0);
    }

    protected internal override void Awake() => EnsureStorage();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable() => StopSelf(clear: true);

    protected internal override void Update() => Advance(World.Time.DeltaTime);

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        // An idle effect has nothing to move; playing it picks up the placement afresh.
        if (!IsPlaying || dt <= 0f || !float.IsFinite(dt)) return;
        FollowObject();
        AgeParticles(dt);
        if (_emitting) EmitOver(dt);
    }

    private void PlaySelf()
    {
        if (_emitting) return;
        EnsureStorage();
        // The burst starts where the object is now: bring the live particles and the placement
        // they follow up to it first, or the next frame would carry the burst along a move twice.
        FollowObject();
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    private void EnsureStorage()
    {
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
    }

    /// <summary>Particles simulated in local space follow the object's move, turn and scale since the last frame (or play).</summary>
    private void FollowObject()
    {
        var now = Transform.LocalToWorldMatrix;
        if (!SimulateInWorldSpace && _count > 0 && now != _lastPlacement && Matrix4x4.Invert(_lastPlacement, out var inverse))
        {
            var delta = inverse * now;
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.Position = Vector3.Transform(p.Position, delta);
                p.Velocity = Vector3.TransformNormal(p.Velocity, delta);
            }
        }
        _lastPlacement = now;
    }

    private void AgeParticles(float dt)
    {
        var gravityStep = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing: the last one takes the free place.
                p = _particles[--_count];
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = (StartSize + (EndSize - StartSize) * t) * p.Scale;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        while (dt > 0f && _emitting)
        {
            float left = _duration - _cycleTime;
            float step = MathF.Min(dt, left);
            EmitForTime(step);
            _cycleTime += step;
            dt -= step;
            if (_cycleTime < _duration) break;
            if (!Loop)
            {
                _emitting = false;
                break;
            }
            _cycleTime = 0f;
            Emit(BurstCount);
        }
    }

    private void EmitForTime(float seconds)
    {
        if (EmissionRate <= 0f) return;
        _emitDebt += EmissionRate * seconds;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    private void Emit(int n)
    {
        float lifetime = _startLifetime * _lifetimeMultiplier;
        if (n <= 0 || lifetime <= 0f) return;
        var random = World.Random;
        var scale3 = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(scale3.X), MathF.Max(MathF.Abs(scale3.Y), MathF.Abs(scale3.Z)));
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            Vector3 offset, direction;
            if (Shape == ParticleShape.Sphere)
            {
                direction = random.OnUnitSphere();
                offset = direction * (ShapeRadius * MathF.Cbrt(random.Value));
            }
            else
            {
                float angle = random.Range(0f, MathF.Tau);
                float r = ShapeRadius * MathF.Sqrt(random.Value);
                float spread = random.Range(0f, ConeAngle) * (MathF.PI / 180f);
                var around = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                offset = around * r;
                // Cone around local +Z, which the object's rotation turns to its forward.
                direction = around * MathF.Sin(spread) + Vector3.UnitZ * MathF.Cos(spread);
            }
            var worldDirection = Vector3.Transform(direction, rotation);
            _particles[_count++] = new Particle
            {
                Position = origin + Vector3.Transform(offset, rotation) * scale,
                Velocity = worldDirection * (StartSpeed * scale),
                Age = 0f,
                Lifetime = lifetime,
                Size = StartSize * scale,
                Color = StartColor,
                Scale = scale,
            };
        }
    }

    private void ForEachChildEffect(Action<ParticleEffect> action)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], action);

        static void Visit(Transform t, Action<ParticleEffect> action)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleEffect { IsAlive: true } e) action(e);
            }
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i], action);
        }
    }

    private static float Positive(float value, string name) =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a number above 0.");

    private static float NotNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a number of 0 or more.");
}
