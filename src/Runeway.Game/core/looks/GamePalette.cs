using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Core;

/// <summary>
/// The game's palette: dark violet stone at night, cyan and magenta glowing runes, a warm gold key.
/// Every call gives a fresh material, so tinting one object never tints another.
/// </summary>
internal static class GamePalette
{
    public static readonly Color NightStone = new(0.19f, 0.14f, 0.31f);
    public static readonly Color DuskStone = new(0.33f, 0.26f, 0.5f);
    public static readonly Color Cyan = new(0.36f, 0.95f, 1f);
    public static readonly Color Magenta = new(1f, 0.36f, 0.86f);
    public static readonly Color Gold = new(1f, 0.79f, 0.3f);

    public static Material Stone() => new(NightStone) { Name = "Stone" };

    public static Material LightStone() => new(DuskStone) { Name = "LightStone" };

    public static Material Metal() => new(new Color(0.45f, 0.4f, 0.62f)) { Name = "Metal" };

    public static Material CyanGlow() => Glow("CyanGlow", Cyan, new Color(0.2f, 0.75f, 0.95f));

    public static Material MagentaGlow() => Glow("MagentaGlow", Magenta, new Color(0.8f, 0.18f, 0.68f));

    public static Material GoldGlow() => new(Gold) { Name = "Gold", Emission = new Color(0.55f, 0.38f, 0.06f) };

    /// <summary>The faint rune road under the player: see-through, so content below it stays visible.</summary>
    public static Material Path() => new(Cyan.WithAlpha(0.22f)) { Name = "Path", Emission = new Color(0.1f, 0.4f, 0.5f), Unlit = true };

    private static Material Glow(string name, Color color, Color emission) => new(color) { Name = name, Emission = emission, Unlit = true };
}
