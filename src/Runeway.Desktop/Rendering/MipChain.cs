using System.Numerics;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// A texture's smaller levels made on the CPU, on any thread, as the GPU's own mipmap generation
/// makes them (each level sampled bilinearly from the one above at its pixels' centres, which for
/// even sizes is the average of each 2 x 2 block). Under software GL every GenTextureMipmaps call
/// costs about 10 ms on the main thread whatever the size; uploading the levels ready costs next to nothing.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1 x 1: as many as GenTextureMipmaps makes.</summary>
    public static int LevelCount(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>Bytes of every level of a <paramref name="width"/> x <paramref name="height"/> picture of <paramref name="channels"/> bytes a pixel.</summary>
    public static int TotalBytes(int width, int height, int channels)
    {
        int total = 0;
        for (int i = 0, w = width, h = height; i < LevelCount(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        return total;
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="levels"/>, whose start holds level 0:
    /// each level follows the one before, halved (rounded down, at least 1) in each direction, as
    /// raylib uploads them.
    /// </summary>
    public static void Build(Span<byte> levels, int width, int height, int channels)
    {
        if (levels.Length < TotalBytes(width, height, channels)) throw new ArgumentException("too few bytes for every level", nameof(levels));
        int offset = 0;
        int w = width, h = height;
        for (int i = 1; i < LevelCount(width, height); i++)
        {
            int size = w * h * channels;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(levels.Slice(offset, size), w, h, levels.Slice(offset + size, nw * nh * channels), nw, nh, channels);
            offset += size;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        float scaleX = (float)sw / dw, scaleY = (float)sh / dh;
        for (int y = 0; y < dh; y++)
        {
            float v = (y + 0.5f) * scaleY - 0.5f;
            int y0 = (int)MathF.Floor(v);
            float fy = v - y0;
            int y1 = Math.Clamp(y0 + 1, 0, sh - 1);
            y0 = Math.Clamp(y0, 0, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                float u = (x + 0.5f) * scaleX - 0.5f;
                int x0 = (int)MathF.Floor(u);
                float fx = u - x0;
                int x1 = Math.Clamp(x0 + 1, 0, sw - 1);
                x0 = Math.Clamp(x0, 0, sw - 1);
                int a = (y0 * sw + x0) * channels, b = (y0 * sw + x1) * channels;
                int c = (y1 * sw + x0) * channels, d = (y1 * sw + x1) * channels;
                int o = (y * dw + x) * channels;
                for (int k = 0; k < channels; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * fx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * fx;
                    dst[o + k] = (byte)MathF.Min(255f, top + (bottom - top) * fy + 0.5f);
                }
            }
        }
    }
}
