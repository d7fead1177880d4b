using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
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
        root.AddBurst(count: 56, maxParticles: 56, duration: 0.6f, radius: 0.12f, speed: 4.8f, lifetime: 0.6f,
            size: 0.55f, endSize: 0.08f, p.Core, SpellPalette.Faded(p.Glow), gravity: new Vector3(0f, -1.5f, 0f));
        var embers = Shapes.Node(t, "Embers", Vector3.Zero);
        embers.GameObject.AddBurst(count: 18, maxParticles: 24, duration: 0.6f, radius: 0.2f, speed: 2.5f, lifetime: 1.1f,
            size: 0.25f, endSize: 0f, p.Accent, SpellPalette.Faded(p.Accent), gravity: new Vector3(0f, -3f, 0f));
        // A white-hot blink first, then the palette's flash, glow and ring: quick and saturated, so a
        // hit reads at a glance and leaves no pale haze over the view.
        Flash(t, "HotCore", Mesh.Sphere, 0.45f, new Material(Color.White) { Name = "HotCore", Emission = Color.White, Unlit = true }, 0.12f, 1.8f);
        Flash(t, "Flash", Mesh.Sphere, 0.75f, p.CoreMaterial().WithAlphaColor(0.95f), 0.22f, 2.2f);
        ProjectileTemplates.Glow(t, "Glow", 2f, p.Glow.WithAlpha(0.9f)).GameObject.AddComponent<GlowFade>(g => g._duration = 0.35f);
        var ring = new Material(p.Glow.WithAlpha(0.95f)) { Name = $"{p.Name}ShockRing", Emission = p.Glow, Unlit = true };
        Flash(t, "ShockRing", Shapes.Torus(0.09f, 360f, 24), 1.2f, ring, 0.35f, 3f);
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
