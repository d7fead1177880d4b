using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>
/// The colours one magic's spell objects glow in: a near-white core, the glow around it and an
/// accent for rings and sparks. Every material call gives a fresh material.
/// </summary>
public sealed record SpellPalette(string Name, Color Core, Color Glow, Color Accent)
{
    public static readonly SpellPalette Arcane = new("Arcane", new(0.86f, 0.96f, 1f), new(0.32f, 0.78f, 1f), new(0.72f, 0.46f, 1f));
    public static readonly SpellPalette Ember = new("Ember", new(1f, 0.95f, 0.72f), new(1f, 0.48f, 0.1f), new(1f, 0.2f, 0.12f));
    public static readonly SpellPalette Frost = new("Frost", new(0.93f, 0.99f, 1f), new(0.52f, 0.86f, 1f), new(0.8f, 0.96f, 1f));
    public static readonly SpellPalette Storm = new("Storm", new(1f, 1f, 0.86f), new(0.98f, 0.9f, 0.3f), new(0.55f, 0.62f, 1f));
    public static readonly SpellPalette Verdant = new("Verdant", new(0.9f, 1f, 0.86f), new(0.36f, 1f, 0.46f), new(0.82f, 1f, 0.3f));
    public static readonly SpellPalette Void = new("Void", new(1f, 0.86f, 1f), new(0.76f, 0.3f, 1f), new(0.98f, 0.3f, 0.72f));
    public static readonly SpellPalette Dawn = new("Dawn", new(1f, 0.98f, 0.9f), new(1f, 0.74f, 0.42f), new(1f, 0.5f, 0.7f));

    public static readonly IReadOnlyList<SpellPalette> All = [Arcane, Ember, Frost, Storm, Verdant, Void, Dawn];

    /// <summary>The bright centre of a shot or beam: unlit, so it reads as light.</summary>
    public Material CoreMaterial() => new(Color.White) { Name = $"{Name}Core", Emission = Core, Unlit = true };

    /// <summary>A see-through glow around the core.</summary>
    public Material HaloMaterial(float alpha) => new(Color.Lerp(Glow, Color.White, 0.35f).WithAlpha(alpha)) { Name = $"{Name}Halo", Emission = Glow, Unlit = true };

    public Material AccentMaterial() => new(Accent) { Name = $"{Name}Accent", Emission = Accent, Unlit = true };

    /// <summary>A colour's alpha-faded copy, for particles that vanish as they age.</summary>
    public static Color Faded(Color c) => c.WithAlpha(0f);
}
