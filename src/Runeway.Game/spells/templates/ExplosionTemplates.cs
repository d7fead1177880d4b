using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>Where a shot ends: a flash, a shock ring, a burst of sparks and falling embers. And a shield's reflection flash.</summary>
internal static class ExplosionTemplates
{
    public static void Build(GameObject root, SpellPalette p)
    {
        var t = root.Transform;
        root.AddComponent<ParticleEffect>(e =>
        {
            e.Loop = false;
            e.Duration = 0.6f;
            e.BurstCount = 48;
            e.EmissionRate = 0f;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 0.12f;
            e.StartLifetime = 0.7f;
            e.StartSpeed = 5.5f;
            e.StartSize = 0.7f;
            e.EndSize = 0.1f;
            e.StartColor = p.Core;
            e.EndColor = SpellPalette.Faded(p.Glow);
            e.Gravity = new Vector3(0f, -1.5f, 0f);
            e.SimulateInWorldSpace = true;
            e.MaxParticles = 48;
        });
        var embers = Shapes.Node(t, "Embers", Vector3.Zero);
        embers.GameObject.AddComponent<ParticleEffect>(e =>
        {
            e.Loop = false;
            e.Duration = 0.6f;
            e.BurstCount = 18;
            e.EmissionRate = 0f;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 0.2f;
            e.StartLifetime = 1.1f;
            e.StartSpeed = 2.5f;
            e.StartSize = 0.25f;
            e.EndSize = 0f;
            e.StartColor = p.Accent;
            e.EndColor = SpellPalette.Faded(p.Accent);
            e.Gravity = new Vector3(0f, -3f, 0f);
            e.SimulateInWorldSpace = true;
            e.MaxParticles = 24;
        });
        Flash(t, "Flash", Mesh.Sphere, 0.6f, p.CoreMaterial().WithAlphaColor(0.9f), 0.3f, 2.5f);
        ProjectileTemplates.Glow(t, "Glow", 2.4f, p.Glow.WithAlpha(0.8f)).GameObject.AddComponent<GlowFade>();
        Flash(t, "ShockRing", Shapes.Torus(0.06f, 360f, 24), 1.2f, p.AccentMaterial().WithAlphaColor(0.9f), 0.5f, 4.5f);
    }

    /// <summary>A shield's flash where it sent a shot back.</summary>
    public static void BuildReflectionFlash(GameObject root, SpellPalette p)
    {
        var t = root.Transform;
        root.AddComponent<ParticleEffect>(e =>
        {
            e.PlayOnAwake = false;
            e.Loop = false;
            e.Duration = 0.4f;
            e.BurstCount = 28;
            e.EmissionRate = 0f;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 0.5f;
            e.StartLifetime = 0.45f;
            e.StartSpeed = 1.8f;
            e.StartSize = 0.12f;
            e.EndSize = 0f;
            e.StartColor = p.Core;
            e.EndColor = SpellPalette.Faded(p.Accent);
            e.SimulateInWorldSpace = true;
            e.MaxParticles = 32;
        });
        Flash(t, "Mirror", Shapes.Torus(0.05f, 360f, 6), 1.3f, p.AccentMaterial().WithAlphaColor(0.9f), 0.35f, 1.5f);
    }

    private static void Flash(Transform parent, string name, Mesh mesh, float size, Material material, float duration, float growTo)
    {
        var r = ProjectileTemplates.Look(parent, name, mesh, size, material);
        r.GameObject.AddComponent<FlashFade>(f =>
        {
            f._renderer = r;
            f._duration = duration;
            f._growTo = growTo;
        });
    }

    private static Material WithAlphaColor(this Material m, float alpha)
    {
        m.Color = m.Color.WithAlpha(alpha);
        return m;
    }
}
