using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Rendering;

/// <summary>Surface look of a mesh: a colour (alpha below 1 draws transparent), an emissive glow, lit or unlit.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public string Name { get; set; } = "";
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new(Color) { Name = Name, Emission = Emission, Unlit = Unlit };
}
