namespace Runeway.Desktop.Window;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>The game area: the largest rectangle of the game's aspect that fits the window, centred.</summary>
internal static class Letterbox
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    public static PixelRect Fit(int windowWidth, int windowHeight, int aspectWidth = ReferenceWidth, int aspectHeight = ReferenceHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        // Compare in integers so exact fits (720x1280 in 720x1280) have no rounding bars.
        int w, h;
        if ((long)windowWidth * aspectHeight > (long)windowHeight * aspectWidth)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth));
        }
        return new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window size of the game's aspect whose height is at most <paramref name="fraction"/> of the monitor's, never above the reference size.</summary>
    public static (int Width, int Height) InitialWindowSize(int monitorWidth, int monitorHeight, float fraction = 0.9f)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (ReferenceWidth / 2, ReferenceHeight / 2);
        int h = Math.Min(ReferenceHeight, (int)(monitorHeight * fraction));
        int w = h * ReferenceWidth / ReferenceHeight;
        if (w > monitorWidth * fraction)
        {
            w = (int)(monitorWidth * fraction);
            h = w * ReferenceHeight / ReferenceWidth;
        }
        return (Math.Max(w, 90), Math.Max(h, 160));
    }
}
