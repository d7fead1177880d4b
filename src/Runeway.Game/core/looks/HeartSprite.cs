using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Core;

/// <summary>A white heart with a soft edge, tinted by whatever shows it. One sprite for the whole run.</summary>
internal static class HeartSprite
{
    public const int Size = 64;

    private static readonly Lazy<Sprite> s_sprite = new(() => new Sprite("Heart", Size, Size, generator: Paint));

    public static Sprite Get() => s_sprite.Value;

    private static void Paint(SpritePixels pixels, int width, int height)
    {
        // Four samples a pixel give the curve a smooth edge.
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int inside = 0;
                for (int s = 0; s < 4; s++)
                {
                    float px = (x + 0.25f + 0.5f * (s & 1)) / width * 2.6f - 1.3f;
                    float py = 1.25f - (y + 0.25f + 0.5f * (s >> 1)) / height * 2.5f;
                    if (Inside(px, py)) inside++;
                }
                pixels[y * width + x] = Color.White.WithAlpha(inside / 4f);
            }
        }
    }

    /// <summary>The classic heart curve: (x² + y² - 1)³ - x² y³ ≤ 0.</summary>
    private static bool Inside(float x, float y)
    {
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }
}
