using System.Collections.Concurrent;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Core;

/// <summary>
/// White rounded rectangles, made for the size they are shown at so their corners stay round; their
/// straight middle is the border's business (the host paints the corners and a little of the middle, and
/// stretches it). One sprite per size for the whole run: the host keeps a texture per sprite, and screens
/// are built afresh for every level.
/// </summary>
internal static class RoundedSprite
{
    private static readonly ConcurrentDictionary<(int Width, int Height, int Radius), Sprite> s_sprites = new();

    public static Sprite Get(int width, int height, int radius) =>
        s_sprites.GetOrAdd((width, height, Math.Clamp(radius, 0, Math.Min(width, height) / 2)), key =>
            new Sprite($"Rounded{key.Width}x{key.Height}r{key.Radius}", key.Width, key.Height,
                generator: (pixels, w, h) => Paint(pixels, w, h, key.Radius), border: key.Radius));

    private static void Paint(SpritePixels pixels, int width, int height, int radius)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = Color.White.WithAlpha(Coverage(x + 0.5f, y + 0.5f, width, height, radius));
            }
        }
    }

    /// <summary>How much of the pixel centred at (x, y) lies inside the shape: a one-pixel soft edge at the corners.</summary>
    private static float Coverage(float x, float y, int width, int height, int radius)
    {
        if (radius <= 0) return 1f;
        float cx = Math.Clamp(x, radius, width - radius);
        float cy = Math.Clamp(y, radius, height - radius);
        float dx = x - cx, dy = y - cy;
        float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }
}
