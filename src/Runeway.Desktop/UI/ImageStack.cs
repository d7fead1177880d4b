using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Rendering;
using Image = Runeway.Engine.UI.Image;

namespace Runeway.Desktop.UI;

/// <summary>
/// One stack of pictures followed by <see cref="ImageStacks"/>: what its layers were in the last
/// frame and when it was painted, and the texture it was painted into. The texture holds the
/// stack upright in its first image's frame at the size it is drawn, so drawn unturned it lands
/// texel on pixel.
/// </summary>
internal sealed class ImageStack
{
    private readonly List<Layer> _previous = new();
    private readonly List<Layer> _painted = new();
    private float _previousScale, _paintedScale;
    private bool _isPainted;
    private Vector2 _origin, _translation;
    private float _scale = 1f;

    public ImageStack(Image first) => First = first;

    /// <summary>The lowest layer: the stack is known by it, and placed by it.</summary>
    public Image First { get; }

    public int LastSeen { get; set; }

    public RenderTexture2D Target { get; private set; }

    /// <summary>The texture's width and height in pixels.</summary>
    public int Side { get; private set; }

    /// <summary>The disc that holds every layer, in half-sides of the texture.</summary>
    public float DiscRadius { get; private set; }

    /// <summary>Maps a screen point (y up) of the frame it was painted in to its texel (y up).</summary>
    public Matrix3x2 ScreenToTexels { get; private set; } = Matrix3x2.Identity;

    /// <summary>A layer as it lies relative to the stack's first image.</summary>
    public readonly record struct Layer(Image Image, uint Texture, Color Color, Matrix3x2 Relative, Engine.UI.Rect Rect)
    {
        public static Layer Of(Image image, Matrix3x2 firstInverse, uint texture) =>
            new(image, texture, ImageDrawer.ColorOf(image).ToRaylib(), image.RectTransform.LocalToScreen * firstInverse, image.DrawLocalRect);

        public bool Matches(in Layer other) =>
            ReferenceEquals(Image, other.Image) && Texture == other.Texture
            && Color.R == other.Color.R && Color.G == other.Color.G && Color.B == other.Color.B && Color.A == other.Color.A
            && Near(Relative.M11, other.Relative.M11, 1e-4f) && Near(Relative.M12, other.Relative.M12, 1e-4f)
            && Near(Relative.M21, other.Relative.M21, 1e-4f) && Near(Relative.M22, other.Relative.M22, 1e-4f)
            && Near(Relative.M31, other.Relative.M31, 1e-3f) && Near(Relative.M32, other.Relative.M32, 1e-3f)
            && Near(Rect.X, other.Rect.X, 1e-3f) && Near(Rect.Y, other.Rect.Y, 1e-3f)
            && Near(Rect.Width, other.Rect.Width, 1e-3f) && Near(Rect.Height, other.Rect.Height, 1e-3f);
    }

    private static bool Near(float a, float b, float within) => MathF.Abs(a - b) <= within;

    /// <summary>
    /// True when <paramref name="m"/> only turns, scales alike along both axes and moves (no mirror,
    /// no shear): a stack in that frame can be painted upright and turned when drawn.
    /// </summary>
    public static bool IsUpright(Matrix3x2 m, out float scale)
    {
        scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 1e-6f) return false;
        float tolerance = 1e-3f * scale;
        return Near(m.M11, m.M22, tolerance) && Near(m.M12, -m.M21, tolerance);
    }

    /// <summary>The screen point (y up) at the middle of the image's drawn rectangle.</summary>
    public static Vector2 CentreOf(Image image)
    {
        var r = image.DrawLocalRect;
        return image.RectTransform.LocalToScreenPoint(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    /// <summary>True when the layers are those of the last frame (<paramref name="previous"/>) or of the painting.</summary>
    public bool Same(List<Layer> layers, float scale, bool previous)
    {
        var known = previous ? _previous : _painted;
        if (!previous && !_isPainted) return false;
        if (known.Count != layers.Count || !Near(previous ? _previousScale : _paintedScale, scale, 1e-4f * scale)) return false;
        for (int i = 0; i < layers.Count; i++)
        {
            if (!known[i].Matches(layers[i])) return false;
        }
        return true;
    }

    public void Remember(List<Layer> layers, float scale)
    {
        _previous.Clear();
        _previous.AddRange(layers);
        _previousScale = scale;
    }

    /// <summary>
    /// Makes the texture ready for painting the stack as its first image lies in <paramref name="m0"/>,
    /// every layer within <paramref name="radius"/> pixels of that image's centre; false when the GPU refuses it.
    /// </summary>
    public bool Begin(Matrix3x2 m0, float radius)
    {
        if (!IsUpright(m0, out float scale)) return false;
        int half = (int)MathF.Ceiling(radius) + 3;
        if (!EnsureTarget(2 * half)) return false;
        var translation = new Vector2(m0.M31, m0.M32);
        var linear = m0 with { M31 = 0f, M32 = 0f };
        if (!Matrix3x2.Invert(linear, out var inverse)) return false;
        // Screen to the first image's frame turned upright about its origin, at screen scale.
        var upright = Matrix3x2.CreateTranslation(-translation) * inverse * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(translation);
        var centre = Vector2.Transform(CentreOf(First), upright);
        // Whole pixels: drawn unturned, a texel falls on a pixel.
        var origin = new Vector2(MathF.Floor(centre.X - half), MathF.Floor(centre.Y - half));
        ScreenToTexels = upright * Matrix3x2.CreateTranslation(-origin);
        DiscRadius = (radius + 2f) / half;
        _origin = origin;
        _translation = translation;
        _scale = scale;
        return true;
    }

    /// <summary>The painting is done: the layers of this frame are what the texture shows.</summary>
    public void Painted()
    {
        _painted.Clear();
        _painted.AddRange(_previous);
        _paintedScale = _previousScale;
        _isPainted = true;
    }

    /// <summary>Maps a texel (y up) to the screen (y up) where the stack's first image lies in <paramref name="m0"/>.</summary>
    public Matrix3x2 TexelsToScreen(Matrix3x2 m0) =>
        Matrix3x2.CreateTranslation(_origin - _translation) * Matrix3x2.CreateScale(1f / _scale) * m0;

    private unsafe bool EnsureTarget(int side)
    {
        if (Target.Id != 0 && Side == side) return true;
        Release();
        // Colour only: nothing is depth-tested in the UI.
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        uint texture = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (texture != 0) Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(framebuffer);
            return false;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Target = target;
        Side = side;
        return true;
    }

    /// <summary>Lets the texture go; the stack is painted again before it is next drawn from it.</summary>
    public void Release()
    {
        if (Target.Id != 0)
        {
            Rlgl.UnloadTexture(Target.Texture.Id);
            Rlgl.UnloadFramebuffer(Target.Id);
        }
        Target = default;
        Side = 0;
        _isPainted = false;
        _painted.Clear();
    }
}
