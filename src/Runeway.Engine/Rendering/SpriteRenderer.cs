using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Rendering;

/// <summary>
/// A picture: either a PNG under the game's content folder (<see cref="Path"/>, relative to the
/// "content" folder beside the executable, or absolute) or a texture the host generates from
/// <see cref="Generator"/> once per sprite.
/// </summary>
public sealed class Sprite
{
    /// <summary>Columns (rows) of the stretched middle kept in the painted texture of a sprite with a <see cref="Border"/>: enough for its smaller mipmap levels to stay alike there too.</summary>
    public const int PaintedMiddle = 8;

    public Sprite(string name, int width = 64, int height = 64, string? path = null, SpriteGenerator? generator = null, int border = 0)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        Generator = generator;
        Border = Math.Max(0, border);
        PaintedWidth = Cut(width, Border);
        PaintedHeight = Cut(height, Border);
    }

    public string Name { get; }
    /// <summary>The picture's size in pixels (what UI images keep the aspect of).</summary>
    public int Width { get; }
    public int Height { get; }
    public string? Path { get; }
    public SpriteGenerator? Generator { get; }

    /// <summary>
    /// Pixels at each edge of a painted picture whose rows and columns between them are all alike (a rounded
    /// panel's straight middle): it is painted with its middle cut to <see cref="PaintedMiddle"/> and UI images draw
    /// it in nine pieces, the corners as they are and the middle stretched, which looks the same at any size it
    /// is drawn. 0: painted and drawn whole.
    /// </summary>
    public int Border { get; }

    /// <summary>The painted texture's size: the picture's, or less along an edge whose middle is cut (<see cref="Border"/>).</summary>
    public int PaintedWidth { get; }
    public int PaintedHeight { get; }

    /// <summary>Whether the painted texture is smaller than the picture, to be drawn in pieces.</summary>
    public bool IsSliced => PaintedWidth < Width || PaintedHeight < Height;

    private static int Cut(int size, int border) => border > 0 && size > 2 * border + PaintedMiddle ? 2 * border + PaintedMiddle : size;

    /// <summary>The most pixels a painted sprite may have (4096 x 4096).</summary>
    public const long MaxPaintedPixels = 16L * 1024 * 1024;

    /// <summary>
    /// Paints the sprite's texture into <paramref name="rgba"/>, four bytes a pixel (its painted width
    /// times height times four; the generator is given that size). Safe on any thread: generators only
    /// compute. Throws when the sprite has no generator or a size that cannot be painted.
    /// </summary>
    public void Paint(Span<byte> rgba)
    {
        if (Generator is null) throw new InvalidOperationException($"{this} has no generator");
        if (!IsPaintable) throw new ArgumentException($"size {Width}x{Height} is not usable");
        if (rgba.Length != PaintedWidth * PaintedHeight * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {PaintedWidth}x{PaintedHeight} pixels", nameof(rgba));
        Generator(new SpritePixels(rgba), PaintedWidth, PaintedHeight);
    }

    /// <summary>A generator and a size that can be painted.</summary>
    public bool IsPaintable => Generator is not null && Width > 0 && Height > 0 && (long)PaintedWidth * PaintedHeight <= MaxPaintedPixels;

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>Paints a sprite's pixels (RGBA, row 0 at the top); the host runs it once per sprite, on any thread.</summary>
public delegate void SpriteGenerator(SpritePixels pixels, int width, int height);

/// <summary>Draws a sprite as a quad on the object's XY plane, facing -Z, <see cref="Size"/> units across.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turn to face the camera every frame instead of keeping the object's rotation.</summary>
    public bool Billboard { get; set; }
}
