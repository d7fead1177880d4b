using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Rendering;

/// <summary>Draws a mesh with one or more materials at the object's world placement.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [new Material(Color.White)];

    public Mesh Mesh { get; set; } = Mesh.Box;

    public Material Material
    {
        get => _materials[0];
        set => _materials[0] = value;
    }

    /// <summary>Copy of the material list; assign a new array to replace them all.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set
        {
            if (value.Length == 0) throw new ArgumentException("A renderer needs at least one material.", nameof(value));
            _materials = (Material[])value.Clone();
        }
    }

    /// <summary>The materials themselves, read-only and without a copy (for reading them often).</summary>
    public ReadOnlySpan<Material> SharedMaterials => _materials;

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    public bool CastsShadow { get; set; } = true;
}
