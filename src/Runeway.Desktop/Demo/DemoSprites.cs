using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Demo;

/// <summary>Pictures painted at run time for the demo.</summary>
internal static class DemoSprites
{
    /// <summary>A white disc with a soft edge (for round fills and glows).</summary>
    public static readonly Sprite Disc = new("demo-disc", 128, 128, generator: (pixels, w, h) =>
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                pixels[y * w + x] = new Color(1, 1, 1, Math.Clamp((1f - r) * w * 0.5f, 0f, 1f));
            }
        }
    });

    /// <summary>A five-pointed star, point up.</summary>
    public static readonly Sprite Star = new("demo-star", 96, 96, generator: (pixels, w, h) =>
    {
        const float outer = 0.95f, inner = 0.42f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float sector = MathF.Atan2(dx, -dy) / (MathF.PI * 2f / 5f);
                float t = sector - MathF.Floor(sector);
                float edge = inner + (outer - inner) * MathF.Abs(2f * t - 1f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                pixels[y * w + x] = new Color(1, 1, 1, Math.Clamp((edge - r) * w * 0.5f, 0f, 1f));
            }
        }
    });
}
