using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// What is left of a target broken by a spell for a moment: chunks of its own colour thrown out
/// and falling, a burst of dust and a flash, all gone after <see cref="LifeTime"/>.
/// </summary>
public sealed class BreakDebris : Component
{
    public const string ObjectName = "BreakDebris";
    public const int Chunks = 14;
    public const float LifeTime = 1.5f;
    public const float ShrinkTime = 0.45f;
    private static readonly Vector3 Gravity = new(0f, -9f, 0f);

    internal readonly List<Transform> _chunks = new();
    internal readonly List<Vector3> _velocities = new();
    internal readonly List<Vector3> _spins = new();
    internal readonly List<Vector3> _sizes = new();
    private float _age;

    /// <summary>Throws the debris of <paramref name="target"/> from the middle of its looks.</summary>
    public static BreakDebris Throw(GameObject target)
    {
        var world = target.World;
        var (centre, colour, size) = LooksOf(target);
        var root = world.CreateObject(ObjectName);
        root.Transform.Position = centre;
        var random = world.Random;
        var debris = root.AddComponent<BreakDebris>();
        var material = new Material(colour) { Name = "Debris", Emission = new Color(colour.R * 0.35f, colour.G * 0.35f, colour.B * 0.35f) };
        for (int i = 0; i < Chunks; i++)
        {
            var offset = random.InsideUnitSphere() * size * 0.35f;
            var scale = new Vector3(random.Range(0.12f, 0.3f), random.Range(0.1f, 0.24f), random.Range(0.08f, 0.2f)) * MathF.Max(0.6f, size);
            var chunk = Shapes.Solid(root.Transform, "Chunk", Mesh.Box, offset, scale, material,
                Rotations.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f)));
            chunk.CastsShadow = false;
            // Out from the middle, mostly up and towards the player coming along +Z, then down.
            var outward = offset.LengthSquared() > 1e-6f ? Vector3.Normalize(offset) : random.OnUnitSphere();
            var velocity = outward * random.Range(2.5f, 5f) + new Vector3(0f, random.Range(1.5f, 4f), -random.Range(0.5f, 2.5f));
            debris._chunks.Add(chunk.Transform);
            debris._velocities.Add(velocity);
            debris._spins.Add(new Vector3(random.Range(-540f, 540f), random.Range(-540f, 540f), random.Range(-540f, 540f)));
            debris._sizes.Add(scale);
        }
        root.AddBurst(count: 36, maxParticles: 36, duration: 0.5f, radius: size * 0.4f, speed: 3.2f, lifetime: 0.9f,
            size: 0.55f, endSize: 0.15f, Color.Lerp(colour, Color.White, 0.45f).WithAlpha(0.85f), colour.WithAlpha(0f), gravity: new Vector3(0f, -1f, 0f));
        var flash = Shapes.Solid(root.Transform, "Flash", Mesh.Sphere, Vector3.Zero, new Vector3(size * 0.6f),
            new Material(Color.White.WithAlpha(0.85f)) { Name = "BreakFlash", Unlit = true });
        flash.CastsShadow = false;
        flash.GameObject.AddComponent<FlashFade>(f =>
        {
            f._renderer = flash;
            f._duration = 0.3f;
            f._growTo = 2.6f;
        });
        world.Destroy(root, LifeTime);
        return debris;
    }

    /// <summary>The middle of the target's biggest solid look (of all its looks when it has none), its colour, and about how big it is.</summary>
    private static (Vector3 Centre, Color Colour, float Size) LooksOf(GameObject target)
    {
        var sum = Vector3.Zero;
        int count = 0;
        float biggest = -1f, size = 0.5f;
        Vector3? centre = null;
        var colour = new Color(0.7f, 0.68f, 0.8f);
        foreach (var renderer in target.GetComponentsInChildren<MeshRenderer>())
        {
            var t = renderer.Transform;
            sum += t.Position;
            count++;
            var scale = t.LossyScale;
            float volume = MathF.Abs(scale.X * scale.Y * scale.Z);
            if (volume > biggest && !renderer.Material.Unlit && !renderer.Material.IsTransparent)
            {
                biggest = volume;
                centre = t.Position;
                colour = renderer.Material.Color.WithAlpha(1f);
                size = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            }
        }
        return (centre ?? (count > 0 ? sum / count : target.Transform.Position), colour, Math.Clamp(size, 0.3f, 2f));
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        _age += dt;
        float shrink = Math.Clamp((LifeTime - _age) / ShrinkTime, 0f, 1f);
        for (int i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            var v = _velocities[i] + Gravity * dt;
            _velocities[i] = v;
            chunk.LocalPosition += v * dt;
            var spin = _spins[i] * dt;
            chunk.LocalRotation = Rotations.Euler(spin.X, spin.Y, spin.Z) * chunk.LocalRotation;
            chunk.LocalScale = _sizes[i] * shrink;
        }
    }
}
