using Runeway.Desktop.Rendering;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Demo;

/// <summary>Pictures painted at run time for the demo.</summary>
internal static class DemoSprites
{
    /// <summary>A white disc with a soft edge (for round fills and glows).</summary>
    public static readonly Sprite Disc = RoundSprite.Create("demo-disc", 128, static (r, size) => Math.Clamp((1f - r) * size * 0.5f, 0f, 1f));

    /// <summary>A five-pointed star, point up, with edges smoothed by 4 × 4 samples a pixel.</summary>
    public static readonly Sprite Star = new("demo-star", 96, 96, generator: (pixels, w, h) =>
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[10];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI * i / 5f;
            float radius = i % 2 == 0 ? 0.96f : 0.4f;
            corners[i] = new System.Numerics.Vector2(MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius + 0.06f);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var p = new System.Numerics.Vector2((x + (sx + 0.5f) / 4f) / w * 2f - 1f, (y + (sy + 0.5f) / 4f) / h * 2f - 1f);
                        if (Inside(corners, p)) inside++;
                    }
                }
                pixels[y * w + x] = new Color(1, 1, 1, inside / 16f);
            }
        }
    });

    /// <summary>Even-odd test of a point against a polygon.</summary>
    private static bool Inside(ReadOnlySpan<System.Numerics.Vector2> polygon, System.Numerics.Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
