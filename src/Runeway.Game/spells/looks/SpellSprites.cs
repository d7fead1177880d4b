/*
 * Keeps one table of named sprites, filled once when the class is initialised. Each entry pairs a
 * name with an alpha function, which the sprite's generator passes to SpritePainter.Paint to fill
 * the pixels. Get and the exposed table hand out the same Sprite instances, so callers share them.
 */
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>
/// The spells' pictures, painted by the host from code: shield rings, glowing circles, spell
/// icons and the magics' pattern rings. White with alpha, so every renderer tints them. The
/// authored content names them; one sprite per name for the whole run.
/// </summary>
public static class SpellSprites
{
    public const string RuneCircle = "RuneCircle";
    public const string MainCircle = "MainCircle";
    public const string ReflectCircle = "ReflectCircle";
    public const string GlowingCircle = "GlowingCircle";
    public const string SoftGlow = "SoftGlow";
    public const string IconProjectile = "IconProjectile";
    public const string IconFire = "IconFire";
    public const string IconLaser = "IconLaser";
    public const string IconShield = "IconShield";
    public const string IconReflection = "IconReflection";
    public const string IconRotation = "IconRotation";
    public const string IconSwap = "IconSwap";

    private static readonly Dictionary<string, Sprite> s_sprites = Build();

    public static IEnumerable<string> Names => s_sprites.Keys;

    /// <summary>Every sprite by name, for the content loader.</summary>
    public static IReadOnlyDictionary<string, Sprite> All => s_sprites;

    /// <summary>
    /// Names match by exact case; an unknown one throws instead of giving a blank picture, and so
    /// does a pattern outside 3 to 9 points.
    /// </summary>
    public static Sprite Get(string name) =>
        s_sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No spell sprite named '{name}'.");

    /// <summary>The pattern ring of a magic: a star of <paramref name="points"/> inside a rune ring.</summary>
    public static string Pattern(int points) => $"Pattern{points}";

    private static Dictionary<string, Sprite> Build()
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Stores by indexer, so a repeated name would silently replace the earlier sprite.
        void Add(string name, int size, Func<float, float, float> alpha) =>
            d[name] = new Sprite(name, size, size, generator: (pixels, w, h) => SpritePainter.Paint(pixels, w, h, alpha));

        Add(RuneCircle, 256, (x, y) => SpritePainter.RuneRing(x, y, 0.9f, 0.05f, 24));
        // The larger value wins, so the rim stays at full alpha over the 0.28 fill.
        Add(MainCircle, 256, (x, y) => MathF.Max(SpritePainter.Ring(x, y, 0.72f, 0.035f), 0.28f * SpritePainter.Disc(x, y, 0.72f)));
        Add(ReflectCircle, 256, (x, y) => MathF.Max(SpritePainter.PolygonRing(x, y, 6, 0.9f, 0.045f), SpritePainter.PolygonRing(x, y, 6, 0.62f, 0.025f)));
        // The second factor brings the alpha to exactly 0 at radius 1, so the glow isn't cut off
        // at the picture's edge; at radius 0.5 it is about 0.29 * 0.75 = 0.21.
        Add(SoftGlow, 128, (x, y) => MathF.Exp(-(x * x + y * y) * 5f) * (1f - MathF.Min(1f, x * x + y * y)));
        Add(GlowingCircle, 256, (x, y) => SpritePainter.Glow(x, y, 0.78f, 0.16f));
        // Offsets work in reverse: x - 0.2 and y + 0.2 centre the disc at (0.2, -0.2), with a
        // fainter tail to the upper left.
        Add(IconProjectile, 128, (x, y) => MathF.Max(SpritePainter.Disc(x - 0.2f, y + 0.2f, 0.34f), 0.6f * SpritePainter.Segment(x, y, -0.7f, 0.7f, 0f, 0f, 0.1f)));
        Add(IconFire, 128, (x, y) => MathF.Max(SpritePainter.Disc(x, y - 0.3f, 0.3f), MathF.Max(SpritePainter.Disc(x, y + 0.3f, 0.2f), SpritePainter.Disc(x, y + 0.75f, 0.11f))));
        Add(IconLaser, 128, (x, y) => MathF.Max(SpritePainter.Segment(x, y, -0.8f, 0.8f, 0.8f, -0.8f, 0.09f), SpritePainter.Disc(x + 0.8f, y - 0.8f, 0.16f)));
        Add(IconShield, 128, (x, y) => MathF.Max(SpritePainter.Ring(x, y, 0.7f, 0.1f), 0.35f * SpritePainter.Disc(x, y, 0.7f)));
        Add(IconReflection, 128, (x, y) => MathF.Max(SpritePainter.PolygonRing(x, y, 6, 0.75f, 0.09f), SpritePainter.Segment(x, y, -0.45f, 0f, 0.45f, 0f, 0.08f)));
        // The arc leaves an 80 degree gap around +X; the disc at (0.5, -0.42) lies at about 320
        // degrees and radius 0.65, capping the arc's end.
        Add(IconRotation, 128, (x, y) => MathF.Max(SpritePainter.Arc(x, y, 0.65f, 0.1f, 40f, 320f), SpritePainter.Disc(x - 0.5f, y + 0.42f, 0.16f)));
        Add(IconSwap, 128, (x, y) => MathF.Max(SpritePainter.Segment(x, y, -0.6f, -0.3f, 0.6f, -0.3f, 0.09f),
            MathF.Max(SpritePainter.Segment(x, y, -0.6f, 0.3f, 0.6f, 0.3f, 0.09f), MathF.Max(SpritePainter.Disc(x + 0.6f, y + 0.3f, 0.17f), SpritePainter.Disc(x - 0.6f, y - 0.3f, 0.17f)))));
        for (int points = 3; points <= 9; points++)
        {
            // The lambda captures a variable, not its value, and a for loop has just one; without
            // this copy, a generator run after the loop would see 10 points.
            int n = points;
            // Four ticks per star point keep a tick in line with each +X-based sector: 5 points
            // give 20 ticks, 18 degrees apart.
            Add(Pattern(n), 256, (x, y) => MathF.Max(SpritePainter.RuneRing(x, y, 0.92f, 0.03f, n * 4), SpritePainter.StarOutline(x, y, n, 0.8f, 0.36f, 0.03f)));
        }
        return d;
    }
}
