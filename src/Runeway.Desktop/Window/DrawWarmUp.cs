using Raylib_cs;

namespace Runeway.Desktop.Window;

/// <summary>
/// The software renderer compiles a program for every combination of shader, textures and blending the first
/// time it draws with it, in the draw's own thread. The open window, waiting for the world, draws the
/// interface's kinds once in a corner of the back buffer (a plain rectangle, a painted sprite's kind of
/// texture with its mipmaps, a font atlas's kind), so the first frame finds them compiled. The first frame
/// clears the back buffer before it draws.
/// </summary>
internal static unsafe class DrawWarmUp
{
    public static void Run()
    {
        var rgba = Texture(PixelFormat.UncompressedR8G8B8A8, 4);
        var grayAlpha = Texture(PixelFormat.UncompressedGrayAlpha, 2);
        try
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.DrawRectangle(0, 0, 2, 2, Color.White);
            Raylib.DrawTexturePro(rgba, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 3, 3), default, 0f, Color.White);
            Raylib.DrawTexturePro(grayAlpha, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 3, 3), default, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        finally
        {
            Raylib.UnloadTexture(rgba);
            Raylib.UnloadTexture(grayAlpha);
        }
    }

    /// <summary>A 4 x 4 texture of <paramref name="format"/> with its mipmaps, filtered as the game's are.</summary>
    private static Texture2D Texture(PixelFormat format, int channels)
    {
        var pixels = new byte[(16 + 4 + 1) * channels];
        Array.Fill(pixels, (byte)255);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = 4, Height = 4, Mipmaps = 3, Format = format });
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
