using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Rendering;
using Runeway.Engine.UI;
using Image = Runeway.Engine.UI.Image;

namespace Runeway.Desktop.UI;

/// <summary>UI images as textured quads (turned with their element), partly filled when asked.</summary>
internal sealed class ImageDrawer
{
    private readonly TextureCache _textures;

    public ImageDrawer(TextureCache textures) => _textures = textures;

    /// <summary>Height of the target in pixels: the UI's y goes up, the target's down.</summary>
    public int TargetHeight { get; set; }

    public void Draw(Image image)
    {
        var color = image.DrawColor;
        if (image.Material is { } material) color *= material.Color;
        if (color.A <= 0.001f) return;
        if (image.Type == ImageType.Filled && image.FillAmount <= 0f) return;
        var texture = _textures.Get(image.Sprite);
        var rt = image.RectTransform;
        var rect = image.DrawLocalRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;

        var c = color.ToRaylib();
        if (image.Type != ImageType.Filled || image.FillAmount >= 1f) Quad(rt, rect, Vector2.Zero, Vector2.One, c, texture.Id);
        else if (image.FillMethod == FillMethod.Radial360) Radial(rt, rect, image, c, texture.Id);
        else
        {
            var (min, max) = FillGeometry.Linear(image.FillMethod, image.FillOrigin, image.FillAmount);
            Quad(rt, rect, min, max, c, texture.Id);
        }
        Rlgl.SetTexture(0);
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
    private void Vertex(RectTransform rt, Engine.UI.Rect rect, Vector2 normalized)
    {
        var local = new Vector2(rect.X + rect.Width * normalized.X, rect.Y + rect.Height * normalized.Y);
        var screen = rt.LocalToScreenPoint(local);
        Rlgl.TexCoord2f(normalized.X, 1f - normalized.Y);
        Rlgl.Vertex2f(screen.X, TargetHeight - screen.Y);
    }
}
