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
    public Sprite(string name, int width = 64, int height = 64, string? path = null, SpriteGenerator? generator = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        Generator = generator;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? Path { get; }
    public SpriteGenerator? Generator { get; }

    /// <summary>The most pixels a painted sprite may have (4096 x 4096).</summary>
    public const long MaxPaintedPixels = 16L * 1024 * 1024;

    /// <summary>
    /// Paints the sprite into <paramref name="rgba"/>, four bytes a pixel (its width times height
    /// times four). Safe on any thread: generators only compute. Throws when the sprite has no
    /// generator or a size that cannot be painted.
    /// </summary>
    public void Paint(Span<byte> rgba)
    {
        if (Generator is null) throw new InvalidOperationException($"{this} has no generator");
        if (!IsPaintable) throw new ArgumentException($"size {Width}x{Height} is not usable");
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {Width}x{Height} pixels", nameof(rgba));
        Generator(new SpritePixels(rgba), Width, Height);
    }

    /// <summary>A generator and a size that can be painted.</summary>
    public bool IsPaintable => Generator is not null && Width > 0 && Height > 0 && (long)Width * Height <= MaxPaintedPixels;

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
