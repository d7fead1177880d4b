/*
 * Paints an icon into an image in main memory, later shapes covering earlier ones, then sets it on
 * raylib's window, which must already be open.
 */
using Raylib_cs;

namespace Runeway.Desktop.Window;

/// <summary>The window's icon, drawn at start: a glowing rune ring on a dark violet tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref image, 4, 4, size - 8, size - 8, new Color(34, 22, 64, 255));
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, 24, new Color(120, 220, 255, 255));
        // Painting the tile's colour over the radius-24 disc leaves a ring 24 - 19 = 5 pixels
        // wide.
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, 19, new Color(34, 22, 64, 255));
        Raylib.ImageDrawTriangle(ref image, new(32, 18), new(21, 42), new(43, 42), new Color(255, 190, 70, 255));
        Raylib.ImageDrawCircle(ref image, size / 2, 35, 5, new Color(34, 22, 64, 255));
        Raylib.SetWindowIcon(image);
        // The pixels are unmanaged memory, which the garbage collector does not free.
        Raylib.UnloadImage(image);
    }
}
