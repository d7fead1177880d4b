using Raylib_cs;

namespace Runeway.Desktop.UI;

/// <summary>
/// Where a texture's picture shows: the smallest and largest distance from its centre of a pixel
/// that is not fully clear (in half-sizes, 1 at the middle of an edge). Read back from the texture
/// once per texture, the first time an image draws it.
/// </summary>
internal sealed unsafe class SpriteFootprint
{
    private readonly Dictionary<uint, (float Inner, float Outer)> _byTexture = new();

    public (float Inner, float Outer) Of(Texture2D texture)
    {
        if (_byTexture.TryGetValue(texture.Id, out var found)) return found;
        found = Measure(texture);
        _byTexture[texture.Id] = found;
        return found;
    }

    /// <summary>
    /// The radii to draw <paramref name="texture"/> between when it shows <paramref name="pixels"/>
    /// pixels across (its narrower side), if that leaves out enough of its square to pay; null to
    /// draw it whole. They are widened by what texture filtering at that size reaches.
    /// </summary>
    public (float Inner, float Outer)? RingFor(Texture2D texture, float pixels)
    {
        if (pixels < 32f || !float.IsFinite(pixels)) return null;
        var (inner, outer) = Of(texture);
        // Drawn smaller than the texture, a pixel blends a mipmap level's texels, each several of the texture's.
        float shrink = MathF.Max(1f, MathF.Max(texture.Width, texture.Height) / pixels);
        float texels = 2f + 4f * MathF.Pow(2f, MathF.Ceiling(MathF.Log2(shrink)));
        float margin = texels * 2f / Math.Min(texture.Width, texture.Height);
        inner -= margin;
        outer += margin;
        if (inner < 0.15f && outer > 1.3f) return null;
        return (MathF.Max(0f, inner), outer);
    }

    /// <summary>Small textures are drawn whole: reading them back would save nothing.</summary>
    private static (float, float) Measure(Texture2D texture)
    {
        const float Whole = 2f;
        if (texture.Width < 64 || texture.Height < 64) return (0f, Whole);
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height) return (0f, Whole);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return Radii(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The radii of the shown pixels of RGBA data; (0, 0) when every pixel is clear.</summary>
    public static (float Inner, float Outer) Radii(ReadOnlySpan<byte> rgba, int width, int height)
    {
        float inner = float.MaxValue, outer = 0f;
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height * 2f - 1f;
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] == 0) continue;
                float u = (x + 0.5f) / width * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                if (r < inner) inner = r;
                if (r > outer) outer = r;
            }
        }
        // A pixel's centre is half a pixel inside it: widen by that much.
        float half = 1f / Math.Min(width, height);
        return outer == 0f && inner == float.MaxValue ? (0f, 0f) : (MathF.Max(0f, inner - 2f * half), outer + 2f * half);
    }
}
