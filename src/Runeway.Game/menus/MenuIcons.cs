using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Menus;

/// <summary>The corner control's white icons, painted once: the pause bars and the settings gear.</summary>
internal static class MenuIcons
{
    public const int Size = 64;

    public static readonly Sprite Pause = new("MenuPause", Size, Size, generator: (p, w, h) => Paint(p, w, h, PauseAt));
    public static readonly Sprite Gear = new("MenuGear", Size, Size, generator: (p, w, h) => Paint(p, w, h, GearAt));

    private delegate float Coverage(float x, float y);

    private static void Paint(SpritePixels pixels, int width, int height, Coverage at)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Four samples a pixel for smooth edges; coordinates from -1 to 1 across the icon.
            float c = 0f;
            for (int s = 0; s < 4; s++)
            {
                float u = (x + 0.25f + 0.5f * (s & 1)) / width * 2f - 1f;
                float v = (y + 0.25f + 0.5f * (s >> 1)) / height * 2f - 1f;
                c += at(u, v);
            }
            pixels[y * width + x] = Color.White.WithAlpha(c / 4f);
        }
    }

    private static float PauseAt(float x, float y)
    {
        float ax = MathF.Abs(x);
        return ax is >= 0.16f and <= 0.46f && MathF.Abs(y) <= 0.62f ? 1f : 0f;
    }

    private static float GearAt(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r < 0.3f) return 0f; // the hole
        float angle = MathF.Atan2(y, x);
        // Eight teeth: the rim reaches further out where a tooth stands.
        float tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.9f : 0.68f;
        return r <= tooth ? 1f : 0f;
    }
}
