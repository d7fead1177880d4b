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
        root.AddBurst(count: 48, maxParticles: 48, duration: 0.6f, radius: 0.12f, speed: 5.5f, lifetime: 0.7f,
            size: 0.7f, endSize: 0.1f, p.Core, SpellPalette.Faded(p.Glow), gravity: new Vector3(0f, -1.5f, 0f));
        var embers = Shapes.Node(t, "Embers", Vector3.Zero);
        embers.GameObject.AddBurst(count: 18, maxParticles: 24, duration: 0.6f, radius: 0.2f, speed: 2.5f, lifetime: 1.1f,
            size: 0.25f, endSize: 0f, p.Accent, SpellPalette.Faded(p.Accent), gravity: new Vector3(0f, -3f, 0f));
        Flash(t, "Flash", Mesh.Sphere, 0.6f, p.CoreMaterial().WithAlphaColor(0.9f), 0.3f, 2.5f);
        ProjectileTemplates.Glow(t, "Glow", 2.4f, p.Glow.WithAlpha(0.8f)).GameObject.AddComponent<GlowFade>();
        Flash(t, "ShockRing", Shapes.Torus(0.06f, 360f, 24), 1.2f, p.AccentMaterial().WithAlphaColor(0.9f), 0.5f, 4.5f);
    }

    /// <summary>A shield's flash where it sent a shot back.</summary>
    public static void BuildReflectionFlash(GameObject root, SpellPalette p)
    {
        var t = root.Transform;
        root.AddBurst(count: 28, maxParticles: 32, duration: 0.4f, radius: 0.5f, speed: 1.8f, lifetime: 0.45f,
            size: 0.12f, endSize: 0f, p.Core, SpellPalette.Faded(p.Accent), playOnAwake: false);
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
