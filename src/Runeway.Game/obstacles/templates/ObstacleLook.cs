using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The obstacles' palette: everything that hurts is crimson and hot magenta-red, so it reads as
/// danger against the track's violet stone and cyan runes; onlookers wear soft friendly colours.
/// Every call gives a fresh material.
/// </summary>
internal static class ObstacleLook
{
    public static readonly Color Crimson = new(0.55f, 0.07f, 0.16f);
    public static readonly Color Hot = new(1f, 0.2f, 0.35f);
    public static readonly Color Ember = new(1f, 0.52f, 0.18f);
    public static readonly Color Void = new(0.04f, 0.02f, 0.06f);

    public static Material Robe() => new(Crimson) { Name = "Robe", Emission = new Color(0.16f, 0.02f, 0.05f) };

    public static Material DarkCloth() => new(new Color(0.12f, 0.06f, 0.12f)) { Name = "DarkCloth" };

    public static Material Face() => new(Void) { Name = "Face", Unlit = true };

    public static Material HotGlow() => new(Hot) { Name = "HotGlow", Emission = new Color(0.9f, 0.12f, 0.28f), Unlit = true };

    public static Material EmberGlow() => new(Ember) { Name = "EmberGlow", Emission = new Color(0.9f, 0.4f, 0.1f), Unlit = true };

    /// <summary>A see-through glow for flashes and rays.</summary>
    public static Material Flash(Color color, float alpha = 0.8f) => new(color.WithAlpha(alpha)) { Name = "Flash", Emission = color, Unlit = true };

    /// <summary>The grey a fallen enemy turns to.</summary>
    public static Material Ash() => new(new Color(0.32f, 0.3f, 0.34f)) { Name = "Ash" };

    public static Material Iron() => new(new Color(0.22f, 0.2f, 0.28f)) { Name = "Iron", Emission = new Color(0.03f, 0.02f, 0.05f) };

    public static Material Cloth(Color color) => new(color) { Name = "Cloth", Emission = color * new Color(0.18f, 0.18f, 0.18f) };

    public static Material Skin() => new(new Color(0.93f, 0.78f, 0.68f)) { Name = "Skin", Emission = new Color(0.2f, 0.14f, 0.14f) };
}
