using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Rendering;
using Runeway.Engine.UI;
using Image = Runeway.Engine.UI.Image;

namespace Runeway.Desktop.UI;

/// <summary>
/// UI images as textured quads (turned with their element), partly filled when asked. A picture
/// that shows only in a ring (the spell wheel's layers) is drawn as that ring: the clear middle
/// and corners of its square are left out. A sprite painted with its middle cut is drawn in nine pieces.
/// </summary>
internal sealed class ImageDrawer
{
    private readonly TextureCache _textures;
    private readonly SpriteFootprint _footprints = new();

    public ImageDrawer(TextureCache textures) => _textures = textures;

    /// <summary>Height of the target in pixels: the UI's y goes up, the target's down.</summary>
    public int TargetHeight { get; set; }

    /// <summary>Applied to every screen point (y up) before it is drawn: an image stack painted into a texture of its own moves its images there.</summary>
    public Matrix3x2 ScreenToTarget { get; set; } = Matrix3x2.Identity;

    /// <summary>The colour the image is drawn in (its own, its tint and its material's).</summary>
    public static Engine.Mathematics.Color ColorOf(Image image)
    {
        var color = image.DrawColor;
        if (image.Material is { } material) color *= material.Color;
        return color;
    }

    /// <summary>Whether drawing the image leaves anything on the target.</summary>
    public static bool Shows(Image image)
    {
        if (ColorOf(image).A <= 0.001f) return false;
        if (image.Type == ImageType.Filled && image.FillAmount <= 0f) return false;
        var rect = image.DrawLocalRect;
        return rect.Width > 0 && rect.Height > 0;
    }

    /// <summary>Drawn whole: not cut by a fill.</summary>
    public static bool IsWhole(Image image) => image.Type != ImageType.Filled || image.FillAmount >= 1f;

    public uint TextureOf(Image image) => _textures.Get(image.Sprite).Id;

    /// <summary>How far from the image's centre its drawn pixels reach, in target pixels (its ring's outer edge, or its corners).</summary>
    public float ReachOf(Image image)
    {
        var rt = image.RectTransform;
        var rect = image.DrawLocalRect;
        var m = rt.LocalToScreen;
        float w = rect.Width * new Vector2(m.M11, m.M12).Length(), h = rect.Height * new Vector2(m.M21, m.M22).Length();
        float corner = 0.5f * MathF.Sqrt(w * w + h * h);
        if (IsWhole(image) && RingOf(image.Sprite, _textures.Get(image.Sprite), rt, rect) is var (_, outer)) return MathF.Min(corner, outer * 0.5f * MathF.Max(w, h));
        return corner;
    }

    public void Draw(Image image)
    {
        if (!Shows(image)) return;
        var texture = _textures.Get(image.Sprite);
        var rt = image.RectTransform;
        var rect = image.DrawLocalRect;

        var c = ColorOf(image).ToRaylib();
        bool whole = IsWhole(image);
        if (image.Sprite is { IsSliced: true } sliced && (whole || image.FillMethod != FillMethod.Radial360))
        {
            var (min, max) = whole ? (Vector2.Zero, Vector2.One) : FillGeometry.Linear(image.FillMethod, image.FillOrigin, image.FillAmount);
            Sliced(rt, rect, sliced, min, max, c, texture.Id);
        }
        else if ((whole || image.FillMethod == FillMethod.Radial360) && RingOf(image.Sprite, texture, rt, rect) is var (inner, outer))
        {
            float start = whole ? 0f : ImageFill.RadialStartAngle(image.FillOrigin);
            float sweep = whole ? 360f : (image.FillClockwise ? -360f : 360f) * image.FillAmount;
            Ring(rt, rect, inner, outer, start, sweep, c, texture.Id);
        }
        else if (whole) Quad(rt, rect, Vector2.Zero, Vector2.One, c, texture.Id);
        else if (image.FillMethod == FillMethod.Radial360) Radial(rt, rect, image, c, texture.Id);
        else
        {
            var (min, max) = FillGeometry.Linear(image.FillMethod, image.FillOrigin, image.FillAmount);
            Quad(rt, rect, min, max, c, texture.Id);
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A sprite painted with its middle cut (<see cref="Engine.Rendering.Sprite.Border"/>) in up to nine pieces
    /// (<see cref="SliceGeometry"/>); only what lies between <paramref name="min"/> and <paramref name="max"/> (a
    /// linear fill) is drawn, cut as the whole picture would be.
    /// </summary>
    private void Sliced(RectTransform rt, Engine.UI.Rect rect, Engine.Rendering.Sprite sprite, Vector2 min, Vector2 max, Color c, uint texture)
    {
        Span<SlicePiece> xs = stackalloc SlicePiece[3];
        Span<SlicePiece> ys = stackalloc SlicePiece[3];
        int nx = SliceGeometry.Build(sprite.Width, sprite.PaintedWidth, sprite.Border, xs);
        int ny = SliceGeometry.Build(sprite.Height, sprite.PaintedHeight, sprite.Border, ys);
        Rlgl.Begin((int)DrawMode.Quads);
        // After Begin: a new kind of primitive starts a draw with the default texture.
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int j = 0; j < ny; j++)
        {
            if (!ys[j].Clip(min.Y, max.Y, out var y)) continue;
            for (int i = 0; i < nx; i++)
            {
                if (!xs[i].Clip(min.X, max.X, out var x)) continue;
                // Texture rows go down, the image's y up.
                Vertex(rt, rect, new Vector2(x.From, y.To), new Vector2(x.TextureFrom, 1f - y.TextureTo));
                Vertex(rt, rect, new Vector2(x.From, y.From), new Vector2(x.TextureFrom, 1f - y.TextureFrom));
                Vertex(rt, rect, new Vector2(x.To, y.From), new Vector2(x.TextureTo, 1f - y.TextureFrom));
                Vertex(rt, rect, new Vector2(x.To, y.To), new Vector2(x.TextureTo, 1f - y.TextureTo));
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// The radii to draw the image between, when that leaves out enough of its square to pay; null to
    /// draw it whole. They are widened by what texture filtering at the drawn size reaches.
    /// </summary>
    private (float Inner, float Outer)? RingOf(Engine.Rendering.Sprite? sprite, Texture2D texture, RectTransform rt, Engine.UI.Rect rect)
    {
        if (sprite is null || sprite.IsSliced || !DrawingSwitches.RingImages) return null;
        var m = rt.LocalToScreen;
        float pixels = MathF.Min(rect.Width * new Vector2(m.M11, m.M12).Length(), rect.Height * new Vector2(m.M21, m.M22).Length());
        return _footprints.RingFor(texture, pixels);
    }

    private void Ring(RectTransform rt, Engine.UI.Rect rect, float inner, float outer, float start, float sweep, Color c, uint texture)
    {
        Span<Vector2> vertices = stackalloc Vector2[RingGeometry.MaxVertices];
        int n = RingGeometry.Build(inner, outer, start, sweep, vertices);
        if (n == 0) return;
        // As quads with a repeated corner: rlgl's batch keeps quads, and only quads, whole across its flushes.
        Rlgl.Begin((int)DrawMode.Quads);
        // After Begin: a new kind of primitive starts a draw with the default texture.
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < n; i += 3)
        {
            Vertex(rt, rect, vertices[i]);
            Vertex(rt, rect, vertices[i + 1]);
            Vertex(rt, rect, vertices[i + 2]);
            Vertex(rt, rect, vertices[i + 2]);
        }
        Rlgl.End();
    }

    private void Quad(RectTransform rt, Engine.UI.Rect rect, Vector2 min, Vector2 max, Color c, uint texture)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        // After Begin: a new kind of primitive starts a draw with the default texture.
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(rt, rect, new Vector2(min.X, max.Y));
        Vertex(rt, rect, min);
        Vertex(rt, rect, new Vector2(max.X, min.Y));
        Vertex(rt, rect, max);
        Rlgl.End();
    }

    private void Radial(RectTransform rt, Engine.UI.Rect rect, Image image, Color c, uint texture)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        int n = FillGeometry.Radial(image.FillOrigin, image.FillAmount, image.FillClockwise, points);
        Rlgl.Begin((int)DrawMode.Triangles);
        // After Begin: a new kind of primitive starts a draw with the default texture.
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(rt, rect, new Vector2(0.5f));
            Vertex(rt, rect, points[i]);
            Vertex(rt, rect, points[i + 1]);
        }
        Rlgl.End();
    }

    /// <summary>A point given across the image (0..1, y up) on the target, with the texture's matching spot.</summary>
    private void Vertex(RectTransform rt, Engine.UI.Rect rect, Vector2 normalized) => Vertex(rt, rect, normalized, new Vector2(normalized.X, 1f - normalized.Y));

    /// <summary>A point given across the image (0..1, y up) on the target, with the texture's spot given (0..1, rows down).</summary>
    private void Vertex(RectTransform rt, Engine.UI.Rect rect, Vector2 normalized, Vector2 texture)
    {
        var local = new Vector2(rect.X + rect.Width * normalized.X, rect.Y + rect.Height * normalized.Y);
        var screen = Vector2.Transform(rt.LocalToScreenPoint(local), ScreenToTarget);
        Rlgl.TexCoord2f(texture.X, texture.Y);
        Rlgl.Vertex2f(screen.X, TargetHeight - screen.Y);
    }
}
