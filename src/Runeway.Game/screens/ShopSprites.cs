using Runeway.Engine.Rendering;
using Runeway.Game.Spells;

namespace Runeway.Game.Screens;

/// <summary>The shop's own pictures, painted from code in white so every image tints them.</summary>
internal static class ShopSprites
{
    private static readonly Lazy<Sprite> s_video = new(() => Make("ShopVideo", 96, (x, y) =>
        MathF.Max(SpritePainter.Ring(x, y, 0.8f, 0.1f), Triangle(x + 0.08f, y))));

    private static readonly Lazy<Sprite> s_check = new(() => Make("ShopCheck", 96, (x, y) =>
        MathF.Max(SpritePainter.Segment(x, y, -0.5f, 0.02f, -0.14f, -0.38f, 0.13f), SpritePainter.Segment(x, y, -0.14f, -0.38f, 0.52f, 0.4f, 0.13f))));

    private static readonly Lazy<Sprite> s_more = new(() => Make("ShopMore", 128, (x, y) =>
        MathF.Max(0.5f * SpritePainter.RuneRing(x, y, 0.78f, 0.04f, 12), MathF.Max(SpritePainter.Disc(x - 0.3f, y, 0.08f),
            MathF.Max(SpritePainter.Disc(x, y, 0.08f), SpritePainter.Disc(x + 0.3f, y, 0.08f))))));

    /// <summary>A play sign in a ring: an item unlocked by watching videos.</summary>
    public static Sprite Video => s_video.Value;

    /// <summary>A tick: the selected item.</summary>
    public static Sprite Check => s_check.Value;

    /// <summary>A dotted ring with three dots: more magics to come.</summary>
    public static Sprite More => s_more.Value;

    private static float Triangle(float x, float y)
    {
        // Pointing right: the left edge at -0.28, the tip at 0.4; edges softened like the painter's shapes.
        float inside = MathF.Min(x + 0.28f, 0.38f * (0.4f - x) / 0.68f - MathF.Abs(y));
        return Math.Clamp(0.5f + inside / 0.02f, 0f, 1f);
    }

    private static Sprite Make(string name, int size, Func<float, float, float> alpha) =>
        new(name, size, size, generator: (pixels, w, h) => SpritePainter.Paint(pixels, w, h, alpha));
}
