using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>
/// Soft-edged shapes for painted sprites. Coordinates run from -1 to 1 across the picture, +Y up;
/// each shape gives an alpha from 0 to 1, and pictures combine shapes by taking the largest.
/// </summary>
internal static class SpritePainter
{
    /// <summary>Edge softness in picture units.</summary>
    private const float Soft = 0.02f;

    public static void Paint(SpritePixels pixels, int width, int height, Func<float, float, float> alpha)
    {
        for (int py = 0; py < height; py++)
        {
            float y = 1f - (py + 0.5f) / height * 2f;
            for (int px = 0; px < width; px++)
            {
                float x = (px + 0.5f) / width * 2f - 1f;
                pixels[py * width + px] = Color.White.WithAlpha(Math.Clamp(alpha(x, y), 0f, 1f));
            }
        }
    }

    /// <summary>
    /// A coloured picture: <paramref name="shade"/> gives each point's colour and coverage; four
    /// samples a pixel, weighted by their coverage, give the shapes smooth edges.
    /// </summary>
    public static void PaintColours(SpritePixels pixels, int width, int height, Func<float, float, Color> shade)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float px = (x + 0.25f + 0.5f * (s & 1)) / width * 2f - 1f;
                    float py = 1f - (y + 0.25f + 0.5f * (s >> 1)) / height * 2f;
                    var c = shade(px, py);
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
                pixels[y * width + x] = a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / 4f);
            }
        }
    }

    private static float Edge(float distance) => Math.Clamp(0.5f - distance / Soft, 0f, 1f);

    public static float Disc(float x, float y, float r) => Edge(MathF.Sqrt(x * x + y * y) - r);

    public static float Ring(float x, float y, float r, float halfWidth) => Edge(MathF.Abs(MathF.Sqrt(x * x + y * y) - r) - halfWidth);

    /// <summary>A ring with short rune ticks inside it, <paramref name="ticks"/> of them.</summary>
    public static float RuneRing(float x, float y, float r, float halfWidth, int ticks)
    {
        float ring = Ring(x, y, r, halfWidth);
        float inner = Ring(x, y, r - 0.14f, halfWidth * 0.5f);
        float angle = MathF.Atan2(y, x);
        float sector = MathF.Tau / ticks;
        float local = angle - MathF.Round(angle / sector) * sector;
        float radius = MathF.Sqrt(x * x + y * y);
        float along = MathF.Abs(radius - (r - 0.07f)) - 0.06f;
        float across = MathF.Abs(local * radius) - halfWidth * 0.6f;
        float tick = Edge(MathF.Max(along, across));
        return MathF.Max(ring, MathF.Max(inner, tick));
    }

    /// <summary>A soft glowing band around radius <paramref name="r"/>.</summary>
    public static float Glow(float x, float y, float r, float spread)
    {
        float d = MathF.Abs(MathF.Sqrt(x * x + y * y) - r) / spread;
        return MathF.Exp(-d * d * 2f);
    }

    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = x - (ax + dx * t), ey = y - (ay + dy * t);
        return Edge(MathF.Sqrt(ex * ex + ey * ey) - halfWidth);
    }

    /// <summary>Part of a ring from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>.</summary>
    public static float Arc(float x, float y, float r, float halfWidth, float fromDegrees, float toDegrees)
    {
        float a = MathF.Atan2(y, x) * Rotations.Rad2Deg;
        if (a < 0f) a += 360f;
        return a >= fromDegrees && a <= toDegrees ? Ring(x, y, r, halfWidth) : 0f;
    }

    /// <summary>The outline of a regular polygon of <paramref name="sides"/> with corner radius <paramref name="r"/>.</summary>
    public static float PolygonRing(float x, float y, int sides, float r, float halfWidth)
    {
        float best = float.MaxValue;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides + MathF.PI / 2f, a1 = MathF.Tau * (i + 1) / sides + MathF.PI / 2f;
            best = MathF.Min(best, SegmentDistance(x, y, r * MathF.Cos(a0), r * MathF.Sin(a0), r * MathF.Cos(a1), r * MathF.Sin(a1)));
        }
        return Edge(best - halfWidth);
    }

    /// <summary>The outline of a star with <paramref name="points"/> tips at <paramref name="outer"/> and notches at <paramref name="inner"/>.</summary>
    public static float StarOutline(float x, float y, int points, float outer, float inner, float halfWidth)
    {
        float best = float.MaxValue;
        int corners = points * 2;
        for (int i = 0; i < corners; i++)
        {
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            float a0 = MathF.Tau * i / corners + MathF.PI / 2f, a1 = MathF.Tau * (i + 1) / corners + MathF.PI / 2f;
            best = MathF.Min(best, SegmentDistance(x, y, r0 * MathF.Cos(a0), r0 * MathF.Sin(a0), r1 * MathF.Cos(a1), r1 * MathF.Sin(a1)));
        }
        return Edge(best - halfWidth);
    }

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = x - (ax + dx * t), ey = y - (ay + dy * t);
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
