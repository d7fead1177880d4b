using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>Square pictures of a white disc, painted at run time, whose alpha depends on the distance from the centre.</summary>
internal static class RoundSprite
{
    /// <summary>
    /// A disc <paramref name="size"/> pixels across. <paramref name="alpha"/> gets a pixel's distance
    /// from the centre (0 there, 1 at the middle of an edge) and the size, and gives its alpha.
    /// </summary>
    public static Sprite Create(string name, int size, Func<float, int, float> alpha) => new(name, size, size, generator: (pixels, w, h) =>
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                pixels[y * w + x] = new Color(1, 1, 1, alpha(MathF.Sqrt(dx * dx + dy * dy), w));
            }
        }
    });
}
