using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Spells;

namespace Runeway.Game.Screens;

/// <summary>The chest screen's pictures, painted from code: a closed wooden chest with gold bands and lock, and a soft halo.</summary>
internal static class ChestSprites
{
    public const int Size = 128;

    private static readonly Lazy<Sprite> s_chest = new(() => new Sprite("Chest", Size, Size, generator: (p, w, h) => SpritePainter.PaintColours(p, w, h, ChestAt)));
    private static readonly Lazy<Sprite> s_halo = new(() => new Sprite("PrizeHalo", Size, Size,
        generator: (p, w, h) => SpritePainter.Paint(p, w, h, (x, y) => SpritePainter.Glow(x, y, 0.35f, 0.6f))));

    public static Sprite Chest => s_chest.Value;
    public static Sprite Halo => s_halo.Value;

    private static readonly Color Wood = new(0.55f, 0.3f, 0.16f);
    private static readonly Color WoodDark = new(0.36f, 0.18f, 0.1f);
    private static readonly Color Gold = new(1f, 0.78f, 0.28f);
    private static readonly Color GoldDark = new(0.7f, 0.48f, 0.1f);
    private static readonly Color Rim = new(0.16f, 0.08f, 0.05f);

    /// <summary>A chest seen from the front: a rounded lid over a box, two gold bands, a gold lock in the middle.</summary>
    private static Color ChestAt(float x, float y)
    {
        const float half = 0.82f, bottom = -0.7f, seam = 0.08f, lidTop = 0.62f;
        float ax = MathF.Abs(x);
        if (ax > half || y < bottom) return Color.Clear;
        // The lid's top is a flattened arc.
        float top = seam + (lidTop - seam) * MathF.Sqrt(MathF.Max(0f, 1f - (x / half) * (x / half) * 0.75f));
        if (y > top) return Color.Clear;
        float edge = MathF.Min(MathF.Min(half - ax, y - bottom), top - y);
        if (edge < 0.05f) return Rim;
        // The lock: a gold plate with a dark keyhole across the seam.
        if (ax < 0.14f && y > seam - 0.2f && y < seam + 0.12f)
        {
            float kx = x, ky = y - (seam - 0.04f);
            if (kx * kx + ky * ky < 0.0016f || (ax < 0.018f && y < seam - 0.04f && y > seam - 0.14f)) return Rim;
            return Gold;
        }
        if (MathF.Abs(y - seam) < 0.035f) return Rim;
        // Gold bands up both sides.
        if (MathF.Abs(ax - 0.52f) < 0.07f) return x < 0f ? Gold : GoldDark;
        // Planks: darker lines across the box, the lid lit from above.
        var wood = y > seam ? Color.Lerp(Wood, Gold, 0.12f * (y - seam) / (lidTop - seam)) : Wood;
        if (y < seam && MathF.Abs((y - bottom) % 0.26f) < 0.025f) wood = WoodDark;
        return x > 0.3f ? Color.Lerp(wood, WoodDark, 0.35f) : wood;
    }
}
