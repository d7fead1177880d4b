using System.Numerics;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Input;

/// <summary>
/// The painted pictures of the spell wheel, white (or grey) on clear so the magic's colours tint
/// them: a soft dark disc, a glow ring, a rune ring, a plain ring for the power fill and the marks
/// that turn with the power. Painted once per run; the host keeps one texture per sprite.
/// </summary>
internal static class WheelSprites
{
    public const int Size = 512;

    /// <summary>The wheel's backing disc: dark, darker at the rim, so the rings on it read against any scene.</summary>
    public static readonly Sprite Disc = new("WheelDisc", Size, Size, generator: (p, w, h) => Paint(p, w, h, DiscAt));

    /// <summary>A soft glow about a ring at 80 % of the radius.</summary>
    public static readonly Sprite Glow = new("WheelGlow", Size, Size, generator: (p, w, h) => Paint(p, w, h, GlowAt));

    /// <summary>Two thin circles with sixteen rune glyphs and ticks between them.</summary>
    public static readonly Sprite RuneRing = new("WheelRuneRing", Size, Size, generator: (p, w, h) => Paint(p, w, h, RuneRingAt));

    /// <summary>A plain band from 84 % to 100 % of the radius: the power fill.</summary>
    public static readonly Sprite Band = new("WheelBand", Size, Size, generator: (p, w, h) => Paint(p, w, h, BandAt));

    /// <summary>Three bright arrow marks a third of a turn apart, on the band.</summary>
    public static readonly Sprite Marks = new("WheelMarks", Size, Size, generator: (p, w, h) => Paint(p, w, h, MarksAt));

    private delegate Color Shade(float r, float angle, float pixel);

    /// <summary>Calls <paramref name="shade"/> with each pixel's radius (0 centre, 1 edge), angle (radians, counter-clockwise from +x) and the size of a pixel in radius units.</summary>
    private static void Paint(SpritePixels pixels, int width, int height, Shade shade)
    {
        float pixel = 2f / width;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width * 2f - 1f;
                float v = 1f - (y + 0.5f) / height * 2f; // row 0 is the top
                float r = MathF.Sqrt(u * u + v * v);
                pixels[y * width + x] = shade(r, MathF.Atan2(v, u), pixel);
            }
        }
    }

    private static Color DiscAt(float r, float angle, float pixel)
    {
        float edge = Math.Clamp((1f - r) / pixel, 0f, 1f);
        float shade = 0.32f - 0.14f * r * r;
        return new Color(shade, shade, shade, edge * (0.92f - 0.2f * r));
    }

    private static Color GlowAt(float r, float angle, float pixel)
    {
        float d = (r - 0.8f) / 0.12f;
        float a = MathF.Exp(-d * d) * Math.Clamp((1f - r) / pixel, 0f, 1f);
        return Color.White.WithAlpha(a);
    }

    private static Color BandAt(float r, float angle, float pixel) => Color.White.WithAlpha(Within(r, 0.84f, 1f, pixel));

    private static Color RuneRingAt(float r, float angle, float pixel)
    {
        float a = MathF.Max(Within(r, 0.9f, 0.935f, pixel), Within(r, 0.62f, 0.645f, pixel));
        a = MathF.Max(a, 0.55f * Within(r, 0.3f, 0.315f, pixel));
        const int glyphs = 16;
        float sector = MathF.Tau / glyphs;
        float turn = angle < 0f ? angle + MathF.Tau : angle;
        int k = (int)(turn / sector) % glyphs;
        float within = turn - k * sector;
        // A tick between every two glyphs, a glyph in the middle of each sector.
        float arcToTick = MathF.Min(within, sector - within) * r;
        if (r is > 0.645f and < 0.9f) a = MathF.Max(a, 0.7f * Line(arcToTick, 0.006f, pixel));
        if (r is > 0.66f and < 0.885f)
        {
            // Glyph space: x across the sector, y along the radius, both about -1..1.
            float gx = (within - sector * 0.5f) * r / 0.075f;
            float gy = (r - 0.7725f) / 0.085f;
            a = MathF.Max(a, Glyph(k, new Vector2(gx, gy), pixel / 0.08f));
        }
        return Color.White.WithAlpha(a);
    }

    private static Color MarksAt(float r, float angle, float pixel)
    {
        float a = 0f;
        for (int i = 0; i < 3; i++)
        {
            float centre = MathF.PI / 2f + i * MathF.Tau / 3f;
            float d = angle - centre;
            d = MathF.IEEERemainder(d, MathF.Tau);
            // A chevron pointing along the band: narrower towards its tip.
            float along = d * r / 0.09f;
            float across = (r - 0.92f) / 0.07f;
            if (along is > -1f and < 1f)
            {
                float half = 1f - MathF.Abs(along);
                a = MathF.Max(a, Math.Clamp((half - MathF.Abs(across)) * 0.09f / pixel, 0f, 1f));
            }
        }
        return Color.White.WithAlpha(a);
    }

    /// <summary>Sixteen glyphs from four stroke sets, turned and mirrored by their index.</summary>
    private static float Glyph(int k, Vector2 p, float pixel)
    {
        if ((k & 1) == 1) p.X = -p.X;
        const float w = 0.13f;
        float d = Segment(p, new(0f, -0.8f), new(0f, 0.8f));
        switch (k % 4)
        {
            case 0:
                d = MathF.Min(d, Segment(p, new(0f, 0.35f), new(0.55f, 0.8f)));
                d = MathF.Min(d, Segment(p, new(0f, -0.1f), new(0.55f, 0.3f)));
                break;
            case 1:
                d = MathF.Min(d, Segment(p, new(-0.55f, 0.8f), new(0.55f, -0.1f)));
                break;
            case 2:
                d = MathF.Min(d, Segment(p, new(0f, 0.8f), new(0.55f, 0.35f)));
                d = MathF.Min(d, Segment(p, new(0.55f, 0.35f), new(0f, -0.1f)));
                break;
            default:
                d = MathF.Min(d, Segment(p, new(-0.5f, 0.2f), new(0.5f, -0.4f)));
                d = MathF.Min(d, Segment(p, new(-0.5f, -0.4f), new(0.5f, 0.2f)));
                break;
        }
        return Line(d, w, pixel);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Coverage of a stroke of half-width <paramref name="halfWidth"/> at distance d, with a one-pixel soft edge.</summary>
    private static float Line(float d, float halfWidth, float pixel) => Math.Clamp((halfWidth - d) / pixel + 0.5f, 0f, 1f);

    private static float Within(float r, float inner, float outer, float pixel) =>
        MathF.Min(Math.Clamp((r - inner) / pixel + 0.5f, 0f, 1f), Math.Clamp((outer - r) / pixel + 0.5f, 0f, 1f));
}
