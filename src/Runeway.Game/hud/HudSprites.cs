using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Spells;

namespace Runeway.Game.Hud;

/// <summary>
/// The HUD's icons, painted from code in their own colours: a faceted gem and a gold key. Shown
/// white they look as painted; an empty key slot tints its key dark.
/// </summary>
internal static class HudSprites
{
    public const int Size = 96;

    private static readonly Lazy<Sprite> s_gem = new(() => new Sprite("HudGem", Size, Size, generator: (p, w, h) => SpritePainter.PaintColours(p, w, h, Gem)));
    private static readonly Lazy<Sprite> s_key = new(() => new Sprite("HudKey", Size, Size, generator: (p, w, h) => SpritePainter.PaintColours(p, w, h, Key)));

    public static Sprite GemIcon => s_gem.Value;
    public static Sprite KeyIcon => s_key.Value;

    public static readonly Color GemLight = new(0.78f, 1f, 1f);
    public static readonly Color GemMid = new(0.36f, 0.9f, 1f);
    public static readonly Color GemDeep = new(0.16f, 0.5f, 0.86f);
    public static readonly Color GemEdge = new(0.1f, 0.22f, 0.45f);
    public static readonly Color KeyLight = new(1f, 0.93f, 0.6f);
    public static readonly Color KeyGold = new(1f, 0.76f, 0.24f);
    public static readonly Color KeyDark = new(0.55f, 0.35f, 0.08f);

    /// <summary>
    /// A cut gem seen from the side: a flat table, a crown of three facets and a pavilion of two
    /// narrowing to the point, lit from the upper left, with a thin dark rim.
    /// </summary>
    private static Color Gem(float x, float y)
    {
        const float top = 0.62f, girdle = 0.22f, tip = -0.86f, tableHalf = 0.42f, girdleHalf = 0.86f;
        if (y > top || y < tip) return Color.Clear;
        float half = y >= girdle
            ? girdleHalf + (tableHalf - girdleHalf) * (y - girdle) / (top - girdle)
            : girdleHalf * (y - tip) / (girdle - tip);
        float ax = MathF.Abs(x);
        if (ax > half) return Color.Clear;
        float rim = MathF.Min(half - ax, MathF.Min(top - y, y - tip) * 0.8f);
        if (rim < 0.05f) return GemEdge;
        Color c;
        if (y >= girdle)
        {
            // The crown: a bright table in the middle, darker side facets.
            float tableAt = tableHalf * 0.55f + (y - girdle) / (top - girdle) * tableHalf * 0.45f;
            c = ax < tableAt ? GemLight : x < 0f ? GemMid : GemDeep;
        }
        else
        {
            // The pavilion: the left facet catches the light, the right one is in shade.
            float split = x * (girdle - tip) - 0.3f * (y - tip) * (x < 0f ? 0.2f : -0.2f);
            c = split < 0f ? GemMid : GemDeep;
            if (MathF.Abs(x) < 0.03f + 0.02f * (y - tip)) c = GemLight;
        }
        // A glint near the upper left corner.
        float gx = x + 0.28f, gy = y - 0.42f;
        if (gx * gx + gy * gy < 0.012f) c = Color.White;
        return c;
    }

    /// <summary>A gold key standing upright: a round bow with a hole, the shaft and two teeth.</summary>
    private static Color Key(float x, float y)
    {
        float bow = SpritePainter.Ring(x, y - 0.42f, 0.3f, 0.13f);
        float shaft = SpritePainter.Segment(x, y, 0f, 0.12f, 0f, -0.86f, 0.1f);
        float tooth1 = SpritePainter.Segment(x, y, 0f, -0.78f, 0.32f, -0.78f, 0.085f);
        float tooth2 = SpritePainter.Segment(x, y, 0f, -0.52f, 0.24f, -0.52f, 0.075f);
        float a = MathF.Max(MathF.Max(bow, shaft), MathF.Max(tooth1, tooth2));
        if (a <= 0f) return Color.Clear;
        // Lit from the upper left: lighter on the left half of each stroke.
        var c = x < -0.02f ? KeyLight : x < 0.18f ? KeyGold : Color.Lerp(KeyGold, KeyDark, 0.35f);
        if (y > 0.12f) c = x - (y - 0.42f) < -0.05f ? KeyLight : KeyGold;
        return c.WithAlpha(MathF.Min(1f, a));
    }
}
