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
    private Material? _material;
    private Material? _flashMaterial;
    private MeshRenderer? _flash;
    private ParticleEffect? _dust;

    // Debris whose time is up, shown again at the next break instead of made anew (a fight breaks a lot).
    private static readonly WorldLocal<List<BreakDebris>> s_idle = new(() => new List<BreakDebris>());
    private static readonly WorldLocal<int[]> s_made = new(() => new int[1]);
    private static readonly WorldLocal<List<MeshRenderer>> s_looks = new(() => new List<MeshRenderer>(16));

    /// <summary>Throws the debris of <paramref name="target"/> from the middle of its looks.</summary>
    public static BreakDebris Throw(GameObject target)
    {
        var world = target.World;
        var (centre, colour, size) = LooksOf(target);
        var idle = s_idle.Value;
        BreakDebris? debris = null;
        while (debris is null && idle.Count > 0)
        {
            var last = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            // A scene load takes what it leaves behind, resting or not.
            if (last.IsAlive) debris = last;
        }
        if (debris is null)
        {
            debris = Build(world);
            // Run dry: room for as many more breaks at once as there have been, up to a few, so
            // that a fight's busiest moment is met once instead of again and again.
            var made = s_made.Value;
            int more = Math.Clamp(made[0], 4, 8);
            for (int i = 0; i < more; i++) idle.Add(Build(world));
            made[0] += 1 + more;
        }
        debris.Launch(centre, colour, size);
        return debris;
    }

    /// <summary>The chunks, the dust and the flash, made once; each throw gives them their places, colours and sizes.</summary>
    private static BreakDebris Build(World world)
    {
        var root = world.CreateObject(ObjectName);
        var debris = root.AddComponent<BreakDebris>();
        debris._material = new Material(Color.White) { Name = "Debris" };
        for (int i = 0; i < Chunks; i++)
        {
            var chunk = Shapes.Solid(root.Transform, "Chunk", Mesh.Box, Vector3.Zero, Vector3.One, debris._material);
            chunk.CastsShadow = false;
            debris._chunks.Add(chunk.Transform);
            debris._velocities.Add(Vector3.Zero);
            debris._spins.Add(Vector3.Zero);
            debris._sizes.Add(Vector3.One);
        }
        debris._dust = root.AddBurst(count: 36, maxParticles: 36, duration: 0.5f, radius: 0.4f, speed: 3.2f, lifetime: 0.9f,
            size: 0.55f, endSize: 0.15f, Color.White, Color.White.WithAlpha(0f), gravity: new Vector3(0f, -1f, 0f), playOnAwake: false);
        debris._flashMaterial = new Material(Color.White.WithAlpha(0.85f)) { Name = "BreakFlash", Unlit = true };
        var flash = Shapes.Solid(root.Transform, "Flash", Mesh.Sphere, Vector3.Zero, Vector3.One, debris._flashMaterial);
        flash.CastsShadow = false;
        flash.GameObject.AddComponent<FlashFade>(f =>
        {
            f._renderer = flash;
            f._duration = 0.3f;
            f._growTo = 2.6f;
        });
        debris._flash = flash;
        // Woken now (its pieces make what they need as they wake) and put to rest until thrown.
        root.SetActive(false);
        return debris;
    }

    /// <summary>Out from the middle, mostly up and towards the player coming along +Z, then down.</summary>
    private void Launch(Vector3 centre, Color colour, float size)
    {
        var root = GameObject;
        Transform.Position = centre;
        var random = World.Random;
        _material!.Color = colour;
        _material.Emission = new Color(colour.R * 0.35f, colour.G * 0.35f, colour.B * 0.35f);
        for (int i = 0; i < Chunks; i++)
        {
            var offset = random.InsideUnitSphere() * size * 0.35f;
            var scale = new Vector3(random.Range(0.12f, 0.3f), random.Range(0.1f, 0.24f), random.Range(0.08f, 0.2f)) * MathF.Max(0.6f, size);
            var chunk = _chunks[i];
            chunk.SetLocalPositionAndRotation(offset, Rotations.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f)));
            chunk.LocalScale = scale;
            var outward = offset.LengthSquared() > 1e-6f ? Vector3.Normalize(offset) : random.OnUnitSphere();
            _velocities[i] = outward * random.Range(2.5f, 5f) + new Vector3(0f, random.Range(1.5f, 4f), -random.Range(0.5f, 2.5f));
            _spins[i] = new Vector3(random.Range(-540f, 540f), random.Range(-540f, 540f), random.Range(-540f, 540f));
            _sizes[i] = scale;
        }
        if (_dust is not null)
        {
            _dust.ShapeRadius = size * 0.4f;
            _dust.StartColor = Color.Lerp(colour, Color.White, 0.45f).WithAlpha(0.85f);
            _dust.EndColor = colour.WithAlpha(0f);
        }
        if (_flash is not null)
        {
            _flash.Transform.LocalScale = new Vector3(size * 0.6f);
            _flashMaterial!.Color = Color.White.WithAlpha(0.85f);
            _flash.Enabled = true;
        }
        _age = 0f;
        // Shown afresh: the flash starts over as the debris appears, and the dust bursts.
        root.SetActive(true);
        _dust?.Play(withChildren: false);
    }

    /// <summary>The middle of the target's biggest solid look (of all its looks when it has none), its colour, and about how big it is.</summary>
    private static (Vector3 Centre, Color Colour, float Size) LooksOf(GameObject target)
    {
        var sum = Vector3.Zero;
        int count = 0;
        float biggest = -1f, size = 0.5f;
        Vector3? centre = null;
        var colour = new Color(0.7f, 0.68f, 0.8f);
        var looks = s_looks.Value;
        looks.Clear();
        CollectLooks(target.Transform, looks);
        foreach (var renderer in looks)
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
        looks.Clear();
        return (centre ?? (count > 0 ? sum / count : target.Transform.Position), colour, Math.Clamp(size, 0.3f, 2f));
    }

    /// <summary>The mesh renderers on the active objects under <paramref name="t"/>, itself first, in hierarchy order.</summary>
    private static void CollectLooks(Transform t, List<MeshRenderer> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsAlive: true } renderer) into.Add(renderer);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectLooks(children[i], into);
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
        if (_age < LifeTime) return;
        // Its time is up: it rests until the next break.
        GameObject.SetActive(false);
        s_idle.Value.Add(this);
    }
}
