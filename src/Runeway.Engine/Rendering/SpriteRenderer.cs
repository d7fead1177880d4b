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

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>Paints a sprite's pixels (RGBA, row 0 at the top) when the host first needs it.</summary>
public delegate void SpriteGenerator(Span<Color> pixels, int width, int height);

/// <summary>Draws a sprite as a quad on the object's XY plane, facing -Z, <see cref="Size"/> units across.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turn to face the camera every frame instead of keeping the object's rotation.</summary>
    public bool Billboard { get; set; }
}
